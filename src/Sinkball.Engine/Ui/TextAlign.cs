namespace Sinkball.Engine.Ui;

/// <summary>Horizontal placement of text in its rectangle; lines are always centred vertically.</summary>
public enum TextAlign
{
    Left,
    Center,
    Right,
}
