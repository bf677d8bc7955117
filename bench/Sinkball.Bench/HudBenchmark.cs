namespace Sinkball.Bench;

/// <summary>A frame with the HUD and the board on screen, at the phone sizes, beside the same shapes and text drawn by direct Raylib calls.</summary>
internal sealed class HudBenchmark : IBenchmark
{
    public string Name => "hud";

    public string Summary => "a frame with the HUD and board at 540x960 and 1080x1920 vs direct Raylib calls; bytes per frame";

    public int Run(BenchContext context, string[] args)
    {
        Console.WriteLine("  not measured yet: the interface draws no screens yet");
        return 0;
    }
}
