using System.Numerics;
using Sinkball.Engine.Assets;
using Sinkball.Engine.Audio;
using Sinkball.Engine.Input;
using Sinkball.Engine.Logging;
using Sinkball.Engine.Platform;
using Sinkball.Engine.Scenes;
using Sinkball.Engine.Storage;

namespace Sinkball.Engine.Hosting;

/// <summary>
/// Runs a scene with no window: a virtual screen, fixed 1/60 s steps, injected pointer and key
/// input and a data folder of its own (a temporary one unless given). Tests and tools drive it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float FrameTime = 1f / 60f;

    private readonly bool m_ownsDataFolder;
    private readonly EngineLog? m_previousLog;
    private bool m_diskRefusesWrites;

    public HeadlessHost(HeadlessOptions? options = null)
    {
        options ??= new HeadlessOptions();
        if (options.DataFolder == null)
        {
            DataFolder = Path.Combine(Path.GetTempPath(), "sinkball-test-" + Guid.NewGuid().ToString("N"));
            m_ownsDataFolder = true;
        }
        else
        {
            DataFolder = options.DataFolder;
        }

        Directory.CreateDirectory(DataFolder);
        Log = options.Log ?? new EngineLog(console: options.LogToConsole, memory: true);
        m_previousLog = Logging.Log.Current;
        Logging.Log.Current = Log;
        Prefs = options.InMemoryStore ? PreferencesStore.OpenInMemory() : PreferencesStore.Open(DataFolder);
        var platform = new PlatformInfo { Platform = options.Platform, IsDevelopmentBuild = options.DevelopmentBuild };
        Scene = new Scene(new Screen(options.Width, options.Height), new Resources(options.AssetsRoot), Prefs, Log, platform);
        Scene.Audio = Audio;
        MakeCurrent();
    }

    public Scene Scene { get; }

    public string DataFolder { get; }

    public EngineLog Log { get; }

    public PreferencesStore Prefs { get; }

    /// <summary>
    /// While true the preferences database refuses every write, as a full disk would: the store's
    /// commits fail through SQLite's own error path. For tests of what the game does then.
    /// </summary>
    public bool DiskRefusesWrites
    {
        get => m_diskRefusesWrites;
        set
        {
            m_diskRefusesWrites = value;
            Prefs.RefuseWrites(value);
        }
    }

    /// <summary>The scene's audio device: it records every sound played, with its volume.</summary>
    public RecordingAudioDevice Audio { get; } = new();

    public InputState Input => Scene.Input;

    /// <summary>
    /// Makes this host's scene the loaded one and its log the current one on this thread, so that
    /// game code reaching for them through their static doors finds this host's. Every step does it.
    /// </summary>
    public void MakeCurrent()
    {
        Scene.Active = Scene;
        Logging.Log.Current = Log;
    }

    /// <summary>Runs whole frames of 1/60 s; each is "drawn" as a window draws it: its immediate-mode labels are asked for.</summary>
    public void Step(int frames = 1)
    {
        MakeCurrent();
        for (int i = 0; i < frames; i++)
        {
            Scene.Step(FrameTime);
            Scene.Ui.Immediate.RunPass();
        }
    }

    /// <summary>Runs as many frames as make up the time (rounded to whole frames).</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / FrameTime));

    /// <summary>Runs frames until the condition holds; false if it did not within the limit.</summary>
    public bool StepUntil(Func<bool> condition, float maxSeconds = 30f)
    {
        int limit = (int)MathF.Ceiling(maxSeconds / FrameTime);
        for (int i = 0; i < limit; i++)
        {
            if (condition())
            {
                return true;
            }

            Step();
        }

        return condition();
    }

    /// <summary>Presses the pointer at a screen point for one frame and releases it in the next, as a tap.</summary>
    public void Click(float x, float y)
    {
        Input.QueuePointerDown(x, y);
        Step();
        Input.QueuePointerUp(x, y);
        Step();
    }

    public void Click(Vector2 point) => Click(point.X, point.Y);

    /// <summary>
    /// Presses at one point, moves in a straight line to another over some frames (one move a
    /// frame) and releases there in the frame after the last move, as a finger drags.
    /// </summary>
    public void Drag(Vector2 from, Vector2 to, int frames)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, 1);
        Input.QueuePointerDown(from.X, from.Y);
        Step();
        for (int i = 1; i <= frames; i++)
        {
            var at = Vector2.Lerp(from, to, (float)i / frames);
            Input.QueuePointerMove(at.X, at.Y);
            Step();
        }

        Input.QueuePointerUp(to.X, to.Y);
        Step();
    }

    /// <summary>Turns the mouse wheel over a point for one frame (positive notches up).</summary>
    public void Scroll(Vector2 at, float notches)
    {
        Input.QueuePointerMove(at.X, at.Y);
        Input.QueueScroll(notches);
        Step();
    }

    /// <summary>A quick click: press and release both arrive before the next frame, as a window system may deliver them.</summary>
    public void Tap(float x, float y)
    {
        Input.QueuePointerDown(x, y);
        Input.QueuePointerUp(x, y);
        Step();
    }

    public void Tap(Vector2 point) => Tap(point.X, point.Y);

    public void PressKey(Key key)
    {
        Input.QueueKey(key);
        Step();
    }

    /// <summary>Types text as a keyboard does: every character arrives before the next frame.</summary>
    public void Type(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        for (int i = 0; i < text.Length; i++)
        {
            int codepoint = char.IsSurrogatePair(text, i) ? char.ConvertToUtf32(text[i], text[++i]) : text[i];
            Input.QueueCharacter(codepoint);
        }

        Step();
    }

    /// <summary>Holds a key for a number of the system's repeats: one press, then a repeat a frame.</summary>
    public void HoldKey(Key key, int repeats)
    {
        Input.QueueKey(key);
        Step();
        for (int i = 0; i < repeats; i++)
        {
            Input.QueueKeyRepeat(key);
            Step();
        }
    }

    public void Dispose()
    {
        if (Scene.Active == Scene)
        {
            Scene.Active = null;
        }

        Prefs.Dispose();
        if (Logging.Log.Current == Log)
        {
            Logging.Log.Current = m_previousLog!;
        }
        if (m_ownsDataFolder)
        {
            try
            {
                Directory.Delete(DataFolder, recursive: true);
            }
            catch (IOException)
            {
                // A file still open elsewhere; the temp folder is cleaned by the system.
            }
        }
    }
}
