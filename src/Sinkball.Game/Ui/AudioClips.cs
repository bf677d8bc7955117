namespace Sinkball.Game.Ui;

/// <summary>Names of the game's sounds in the sound list.</summary>
public static class AudioClips
{
    public const string BUTTON_CLICK = "BUTTON_CLICK";
    public const string BALL_INTO_HOLE = "BALL_INTO_HOLE";
    public const string WIN = "WIN";
}
