namespace Sinkball.Engine.Input;

/// <summary>
/// One thing typed for a text field, in the order it came: a key pressed, a key repeating while
/// it is held (the system's key repeat), or a character.
/// </summary>
public readonly record struct TextInputEvent(Key Key, int Codepoint, bool IsRepeat)
{
    /// <summary>A character typed (a Unicode code point), as opposed to a key.</summary>
    public bool IsCharacter => Codepoint != 0;
}
