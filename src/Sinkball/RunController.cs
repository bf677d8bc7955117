using Sinkball.Engine.Hosting;
using Sinkball.Engine.Logging;
using Sinkball.Engine.Raylib;
using Sinkball.Engine.Scenes;

namespace Sinkball;

/// <summary>
/// Drives a window run from the command line: plays the script's input, counts frames, takes
/// screenshots and quits when the script or --frames says so. Allocates nothing per frame
/// except on frames that save a screenshot.
/// </summary>
internal sealed class RunController
{
    private readonly WindowHost m_host;
    private readonly Scene m_scene;
    private readonly Options m_options;
    private readonly InputScriptPlayer? m_player;
    private readonly List<string> m_shots = new(2);
    private bool m_quitAfterDraw;

    public RunController(WindowHost host, Scene scene, Options options)
    {
        m_host = host;
        m_scene = scene;
        m_options = options;
        m_player = options.Script == null ? null : new InputScriptPlayer(options.Script);
        host.BeforeFrame += OnBeforeFrame;
        host.AfterDraw += OnAfterDraw;
    }

    /// <summary>A screenshot that was asked for could not be saved; the run must not report success.</summary>
    public bool Failed { get; private set; }

    private void OnBeforeFrame(int frame)
    {
        m_shots.Clear();
        if (m_player != null)
        {
            m_player.BeforeFrame(frame, m_scene.Input);
            var shots = m_player.Screenshots;
            for (int i = 0; i < shots.Count; i++)
            {
                m_shots.Add(shots[i]);
            }

            m_quitAfterDraw |= m_player.QuitAfterFrame;
        }

        if (frame == m_options.Frames)
        {
            m_quitAfterDraw = true;
        }

        if (m_quitAfterDraw && m_options.Screenshot != null)
        {
            m_shots.Add(m_options.Screenshot);
        }

        if (m_shots.Count > 0)
        {
            for (int i = 0; i < m_shots.Count; i++)
            {
                m_shots[i] = PrepareTarget(m_shots[i]);
            }

            m_host.RequestScreenshot(m_shots[0]);
        }
    }

    private void OnAfterDraw()
    {
        if (m_shots.Count > 0)
        {
            FinishScreenshots();
        }

        if (m_quitAfterDraw)
        {
            m_host.Quit();
        }
    }

    /// <summary>The host saves one file a frame; further files of the same frame are copies of it.</summary>
    private void FinishScreenshots()
    {
        string first = m_shots[0];
        if (!File.Exists(first))
        {
            Fail($"screenshot {first} was not saved");
            m_shots.Clear();
            return;
        }

        for (int i = 1; i < m_shots.Count; i++)
        {
            try
            {
                if (!string.Equals(m_shots[i], first, StringComparison.Ordinal))
                {
                    File.Copy(first, m_shots[i], overwrite: true);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Fail($"screenshot {m_shots[i]} was not saved: {e.Message}");
            }
        }

        m_shots.Clear();
    }

    private string PrepareTarget(string file)
    {
        string path = Path.GetFullPath(file);
        try
        {
            // An old file must not pass for this run's picture. The folder was checked with the
            // command line; a run makes none.
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail($"screenshot {path} cannot be written: {e.Message}");
        }

        return path;
    }

    private void Fail(string message)
    {
        Failed = true;
        Log.Error(message);
    }
}
