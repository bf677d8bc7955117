namespace Sinkball.Bench;

/// <summary>The build of the game a benchmark measures, named beside its figures.</summary>
internal static class BenchBuild
{
#if DEBUG
    private const string Configuration = "Debug: figures not to be trusted";
#else
    private const string Configuration = "Release";
#endif

    /// <summary>The game's libraries as built with the bench, run in the bench's processes.</summary>
    public const string Built = "the game's libraries as built with the bench (dotnet build, " + Configuration + ", JIT), not the published game";
}
