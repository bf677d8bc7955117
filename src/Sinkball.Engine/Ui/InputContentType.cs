namespace Sinkball.Engine.Ui;

/// <summary>What an input field lets the player type.</summary>
public enum InputContentType
{
    /// <summary>Any printable character.</summary>
    Standard,

    /// <summary>Digits, and a minus sign in front of them.</summary>
    IntegerNumber,
}
