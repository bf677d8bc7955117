using System.Numerics;
using Sinkball.Engine.Input;
using Sinkball.Engine.Ui;
using Sinkball.Game.Debugging;

namespace Sinkball.Game.Tests.Debugging;

/// <summary>
/// The game in developer mode (as --dev gives it) on the headless host, with the developer panel
/// pressed, typed into and read where a player sees it.
/// </summary>
internal sealed class DebugGame : IDisposable
{
    public DebugGame(int level = 1, bool developer = true, string? dataFolder = null, IReadOnlyDictionary<int, string>? boards = null)
    {
        Game = new GameTestHost(level, boards, dataFolder, beforeBuild: h => h.Scene.Platform.IsDevelopmentBuild = developer);
    }

    public GameTestHost Game { get; }

    public DebugManager Debug => DebugManager.Instance;

    public string Status => Debug.m_statusText!.Text;

    /// <summary>Presses the HUD's settings button.</summary>
    public void PressSettings() => Game.Press(Button("SettingsButton"));

    /// <summary>Presses a button of the developer panel (or of the HUD) by name.</summary>
    public void Press(string name) => Game.Press(Button(name));

    public Button Button(string name) =>
        Game.Host.Scene.FindObject(name)?.GetComponent<Button>() ?? throw new InvalidOperationException($"no button {name}");

    /// <summary>Clicks into a field, empties it with Backspace from its end, and types the text.</summary>
    public void TypeInto(InputField field, string text)
    {
        ClickOn(field);
        var input = Game.Host.Input;
        input.QueueKey(Key.End);
        for (int i = 0; i < field.Text.Length; i++)
        {
            input.QueueKey(Key.Backspace);
        }

        Game.Host.Step();
        Game.Host.Type(text);
    }

    public void ClickOn(InputField field)
    {
        var rect = field.GetComponent<RectTransform>()!.ScreenRect;
        Game.Host.Click(new Vector2(rect.X + (rect.Width / 2f), rect.Y + (rect.Height / 2f)));
    }

    public void Dispose() => Game.Dispose();
}
