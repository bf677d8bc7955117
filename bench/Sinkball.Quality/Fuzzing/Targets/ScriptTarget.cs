/*
 * Turns fuzzed bytes into an input script and plays it. Parsing and both checks come first, and an
 * InputScriptException from any of them ends the run with its message as the single problem. A
 * script that passes drives a new headless host frame by frame, and its result is an empty list.
 */
using System.Text;
using Sinkball.Engine.Hosting;

namespace Sinkball.Quality.Fuzzing.Targets;

/// <summary>Input scripts: read line by line as the command line reads them, checked against a window, then played on the headless host.</summary>
internal sealed class ScriptTarget : IFuzzTarget
{
    /// <summary>
    /// Bounds the cost of one input: the first seed quits at frame 421, so only its lines for
    /// frames 5 and 10 are played.
    /// </summary>
    private const int PlayedFrames = 120;

    public string Name => "scripts";

    public string FileName => "play.txt";

    public bool HasLines => true;

    public IReadOnlyList<byte[]> Seeds { get; } = new[]
    {
        "# fire, look, go on\n5 screenshot start.png\n10 click 270 590\n300 screenshot won.png\n310 click 270 780\n320 key Enter\n421 quit\n",
        "1 key Space\n2 key escape\n3 KEY r\n\n# many at once\n4 click 0 0\n4 click 539.5 959\n4 key F12\n60 quit\n",
        "30 click 270 480\r\n45 key Space\r\n60 screenshot shots/after.png\r\n61 quit",
    }.Select(Encoding.UTF8.GetBytes).ToArray();

    public IReadOnlyList<string> Run(byte[] input)
    {
        InputScript script;
        try
        {
            using var reader = new StreamReader(new MemoryStream(input), Encoding.UTF8);
            script = InputScript.Parse(reader, FileName);
            script.CheckClicksInside(540, 960);
            script.CheckScreenshotFolders();
        }
        catch (InputScriptException e)
        {
            return new[] { e.Message };
        }

        using var host = new HeadlessHost(new HeadlessOptions { InMemoryStore = true });
        var player = new InputScriptPlayer(script);
        for (int frame = 1; frame <= PlayedFrames && !player.QuitAfterFrame; frame++)
        {
            // The frame's input goes in before the step that is to see it.
            player.BeforeFrame(frame, host.Input);
            host.Step();
        }

        return Array.Empty<string>();
    }
}
