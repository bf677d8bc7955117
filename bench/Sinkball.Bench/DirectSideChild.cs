using System.Globalization;
using Sinkball.Engine.Hosting;
using Sinkball.Game;
using Sinkball.Game.Core;

namespace Sinkball.Bench;

/// <summary>
/// The direct side of a window benchmark, in a process of its own: the same timeline is played
/// on the headless host and the drawing of every measured frame is recorded; then the window
/// opens and the recording is drawn by direct Raylib calls, straight to the window and through a
/// render texture as the host does, each pass once to warm up and once measured.
/// </summary>
internal static class DirectSideChild
{
    public static int Run(IFrameTimeline timeline, string assetsRoot, int level, int width, int height)
    {
        var recording = Record(timeline, assetsRoot, level, width, height);
        using var drawer = new DirectDrawer(recording, width, height);
        string? shot = Environment.GetEnvironmentVariable(GameSideChild.ShotVariable);
        if (shot != null)
        {
            drawer.DrawFrame(0, throughTexture: true);
            drawer.SaveLastFrame(shot + "-direct.png");
        }

        var c = CultureInfo.InvariantCulture;
        foreach (bool throughTexture in new[] { false, true })
        {
            Pass(drawer, recording, throughTexture);
            var sampler = Pass(drawer, recording, throughTexture);
            string prefix = throughTexture ? "texture-" : string.Empty;
            var lines = new StringWriter(c);
            sampler.Report(lines);
            foreach (string line in lines.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                // "probe a=1 b=2" becomes "probe texture-a=1 texture-b=2" for the second pass.
                Console.WriteLine("probe " + string.Join(' ', line["probe ".Length..].Split(' ').Select(p => prefix + p)));
            }
        }

        Console.WriteLine(string.Create(c, $"probe recorded-frames={recording.Frames.Count} calls={recording.Calls.Count} texts={recording.Texts.Count} ui-items={recording.UiItems.Count} ui-calls={drawer.InterfaceCalls}"));
        return 0;
    }

    /// <summary>Plays the timeline headless and records the drawing of each measured frame.</summary>
    public static DrawRecording Record(IFrameTimeline timeline, string assetsRoot, int level, int width, int height)
    {
        using var host = new HeadlessHost(new HeadlessOptions { AssetsRoot = assetsRoot, InMemoryStore = true, Width = width, Height = height, DevelopmentBuild = timeline.Developer });
        DataManager.Level = level;
        GameScene.Build(host.Scene);
        var recorder = new DrawRecorder();
        for (int frame = 1; ; frame++)
        {
            timeline.BeforeStep(frame);
            if (timeline.Done)
            {
                break;
            }

            bool measured = timeline.Measuring;
            host.Step();
            if (measured)
            {
                recorder.RecordFrame(host.Scene);
            }
        }

        return recorder.Recording;
    }

    private static FrameSampler Pass(DirectDrawer drawer, DrawRecording recording, bool throughTexture)
    {
        var sampler = new FrameSampler(recording.Frames.Count + 1);
        sampler.FrameStarting(measured: false);
        drawer.DrawFrame(0, throughTexture);
        sampler.FrameShown();
        for (int i = 0; i < recording.Frames.Count; i++)
        {
            sampler.FrameStarting(measured: true);
            sampler.StepEnded();
            drawer.DrawFrame(i, throughTexture);
            sampler.FrameShown();
        }

        return sampler;
    }
}
