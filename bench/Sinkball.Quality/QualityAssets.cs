namespace Sinkball.Quality;

/// <summary>The game's shipped assets, copied next to the quality runs by the build.</summary>
internal static class QualityAssets
{
    public static string Root { get; } = Path.Combine(AppContext.BaseDirectory, "assets");

    public static string File(string relative) => Path.Combine(Root, relative.Replace('/', Path.DirectorySeparatorChar));
}
