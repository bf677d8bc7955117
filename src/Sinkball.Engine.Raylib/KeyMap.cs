using Raylib_cs;
using Sinkball.Engine.Input;

namespace Sinkball.Engine.Raylib;

/// <summary>Raylib key codes as the engine's keys; keys the game does not listen to are None.</summary>
internal static class KeyMap
{
    /// <summary>The keys a text field acts on again while they are held, with the system's key repeat.</summary>
    public static readonly KeyboardKey[] RepeatingKeys =
    {
        KeyboardKey.Backspace, KeyboardKey.Delete, KeyboardKey.Left, KeyboardKey.Right,
    };

    public static Key FromRaylib(KeyboardKey key)
    {
        if (key >= KeyboardKey.A && key <= KeyboardKey.Z)
        {
            return Key.A + (key - KeyboardKey.A);
        }

        if (key >= KeyboardKey.Zero && key <= KeyboardKey.Nine)
        {
            return Key.D0 + (key - KeyboardKey.Zero);
        }

        if (key >= KeyboardKey.Kp0 && key <= KeyboardKey.Kp9)
        {
            return Key.D0 + (key - KeyboardKey.Kp0);
        }

        if (key >= KeyboardKey.F1 && key <= KeyboardKey.F12)
        {
            return Key.F1 + (key - KeyboardKey.F1);
        }

        return key switch
        {
            KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
            KeyboardKey.Space => Key.Space,
            KeyboardKey.Escape => Key.Escape,
            KeyboardKey.Backspace => Key.Backspace,
            KeyboardKey.Tab => Key.Tab,
            KeyboardKey.Up => Key.Up,
            KeyboardKey.Down => Key.Down,
            KeyboardKey.Left => Key.Left,
            KeyboardKey.Right => Key.Right,
            KeyboardKey.Delete => Key.Delete,
            KeyboardKey.Home => Key.Home,
            KeyboardKey.End => Key.End,
            _ => Key.None,
        };
    }
}
