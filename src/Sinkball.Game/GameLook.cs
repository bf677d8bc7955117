using System.Numerics;

namespace Sinkball.Game;

/// <summary>What the executable hands the window of the game's own look: its title, its font and the colour behind the scene.</summary>
public static class GameLook
{
    public const string Title = "Sinkball";

    /// <summary>The one rounded bold font of every text, by resource path without its extension (.ttf).</summary>
    public const string Font = "Fonts/Comfortaa-Bold";

    /// <summary>The sky behind the board (the ground's own colour), shown also where no camera draws.</summary>
    public static readonly Vector4 Background = Board.BoardLook.Surround;
}
