using System.Numerics;
using Raylib_cs;
using Sinkball.Engine.Audio;
using Sinkball.Engine.Logging;
using Sinkball.Engine.Scenes;
using Sinkball.Engine.Time;
using RaylibApi = Raylib_cs.Raylib;

namespace Sinkball.Engine.Raylib;

/// <summary>
/// The desktop window: opens it, runs a scene in it at a fixed 1/60 s step, feeds it mouse and
/// keyboard input, draws it and plays its sounds. Frames are drawn straight to the window; a
/// frame to save as a screenshot is drawn into a render texture first, which works the same
/// with a hidden window.
/// </summary>
public sealed class WindowHost : IDisposable
{
    public const float StepTime = 1f / 60f;

    // After a stall (a slow load, a dragged window) the game catches up by at most this many
    // steps and drops the rest of the backlog, so nothing jumps.
    private const int MaxStepsPerFrame = 5;

    private readonly FixedStep m_fixedStep = new(1.0 / 60.0, MaxStepsPerFrame);
    private readonly WindowHostOptions m_options;
    private readonly EngineLog m_log;
    private RenderTexture2D m_target;
    private bool m_hasTarget;
    private volatile bool m_quit;
    private volatile bool m_closeRequested;
    private bool m_disposed;
    private bool m_hadFocus;
    private bool m_pausedByHost;
    private string? m_screenshotPath;
    private int m_stepNumber;
    private Vector2 m_lastMouse = new(float.NaN, float.NaN);

    public WindowHost(WindowHostOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Width <= 0 || options.Height <= 0)
        {
            throw new ArgumentException($"window size {options.Width}x{options.Height} is not positive", nameof(options));
        }

        m_options = options;
        m_log = Log.Current;
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (options.Hidden)
        {
            flags |= ConfigFlags.HiddenWindow;
        }

        RaylibApi.SetTraceLogLevel(TraceLogLevel.Warning);
        RaylibApi.SetConfigFlags(flags);

        // The sound device needs nothing of the window: it opens on a thread of its own while the
        // window does (which takes far longer), and is waited for once the window is open.
        var opening = Task.Run(() => RaylibAudioDevice.Open(m_log));
        RaylibApi.InitWindow(options.Width, options.Height, options.Title);

        // The window's own connection is open (or failed): the display check's may go.
        X11Display.ReleaseHeldConnection();
        if (!RaylibApi.IsWindowReady())
        {
            opening.GetAwaiter().GetResult().Dispose();
            throw new InvalidOperationException("could not open a window (is there a display?)");
        }

        // The game uses Esc itself; only the window's close button ends the loop.
        RaylibApi.SetExitKey(KeyboardKey.Null);
        FrameCallStubs.MakeAhead();
        X11Display.InstallHandlers(OnConnectionLost, GlfwNative.X11Window());
        if (!MouseButtonEvents.Install())
        {
            m_log.Info("mouse buttons are read once a frame: a click quicker than a frame may be missed");
        }

        // A hidden scripted run has nobody to pace for: it runs as fast as it draws.
        RaylibApi.SetTargetFPS(options.Hidden && options.FixedSteps ? 0 : 60);
        Renderer = new RaylibRenderer(m_log, options.Font) { ClearColor = options.ClearColor };
        Ui = new UiRenderer(m_log, options.Font);
        Renderer.AddOverlay(Ui);
        Audio = opening.GetAwaiter().GetResult();
    }

    /// <summary>Why no window can be opened here (no display, or one that does not answer), or null when one can. Makes no window call.</summary>
    public static string? FindDisplayProblem() => X11Display.FindProblem();

    /// <summary>Width of the drawing surface now, in pixels.</summary>
    public int Width => RaylibApi.GetScreenWidth();

    public int Height => RaylibApi.GetScreenHeight();

    public RaylibRenderer Renderer { get; }

    /// <summary>Draws the scene's interface over the 3D view; added to the renderer's overlays from the start.</summary>
    public UiRenderer Ui { get; }

    /// <summary>The sound card, or a silent device when there is none.</summary>
    public IAudioDevice? Audio { get; private set; }

    /// <summary>Frames drawn and shown so far.</summary>
    public int FramesPresented { get; private set; }

    /// <summary>Called with the 1-based number of the frame about to be stepped, before its input is read.</summary>
    public event Action<int>? BeforeFrame;

    /// <summary>Called after each frame is shown.</summary>
    public event Action? AfterDraw;

    /// <summary>Saves the next drawn frame as a PNG at the window's size.</summary>
    public void RequestScreenshot(string pngPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(pngPath);
        m_screenshotPath = pngPath;
    }

    /// <summary>
    /// Called when the connection to the display is lost (the display server went away or killed
    /// the window's client). Nothing can be drawn or read any more: the handler must save what
    /// it has to and end the process; if it returns, the process ends with exit code 1.
    /// </summary>
    public event Action? ConnectionLost;

    /// <summary>Ends <see cref="Run"/> after the current frame.</summary>
    public void Quit() => m_quit = true;

    /// <summary>Asks the window to close as its close button does; safe from any thread (a signal handler), and it holds for a later <see cref="Run"/>.</summary>
    public void RequestClose() => m_closeRequested = true;

    /// <summary>Runs the scene until the window is closed or <see cref="Quit"/> is called.</summary>
    public void Run(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ObjectDisposedException.ThrowIf(m_disposed, this);
        Scene.Active = scene;
        if (Audio != null)
        {
            scene.Audio = Audio;
        }

        m_quit = false;
        scene.Screen.Resize(Width, Height);
        double last = RaylibApi.GetTime();
        while (!m_quit && !m_closeRequested && !X11Display.WindowGone && !RaylibApi.WindowShouldClose())
        {
            double now = RaylibApi.GetTime();
            double elapsed = now - last;
            last = now;
            if (RaylibApi.IsWindowResized())
            {
                scene.Screen.Resize(Width, Height);
            }

            UpdatePause(scene);

            int steps = m_options.FixedSteps ? 1 : m_fixedStep.Advance(elapsed);

            bool inputRead = false;
            for (int i = 0; i < steps && !m_quit; i++)
            {
                m_stepNumber++;
                BeforeFrame?.Invoke(m_stepNumber);
                if (!inputRead)
                {
                    ReadInput(scene);
                    inputRead = true;
                }

                scene.Step(StepTime);
            }

            if (!inputRead)
            {
                // No step this time round: the input waits in the scene's queue for the next one.
                ReadInput(scene);
            }

            DrawFrame(scene);
        }

        if (X11Display.WindowGone)
        {
            m_log.Warning($"the window was destroyed by the window system ({X11Display.LastError ?? "no error given"}): closing");
        }
    }

    public void Dispose()
    {
        if (m_disposed)
        {
            return;
        }

        m_disposed = true;
        Renderer.RemoveOverlay(Ui);
        Ui.Dispose();
        Renderer.Dispose();
        if (m_hasTarget)
        {
            RaylibApi.UnloadRenderTexture(m_target);
            m_hasTarget = false;
        }

        Audio?.Dispose();
        Audio = null;
        MouseButtonEvents.Uninstall();
        RaylibApi.CloseWindow();
    }

    private void OnConnectionLost()
    {
        m_log.Warning($"the connection to the display was lost ({X11Display.LastError ?? "closed by the server"}): closing");
        ConnectionLost?.Invoke();
    }

    private void ReadInput(Scene scene)
    {
        var input = scene.Input;
        var mouse = RaylibApi.GetMousePosition();
        if (MouseButtonEvents.Installed)
        {
            // Each press and release as delivered, a quick click's both halves included.
            while (MouseButtonEvents.TryTake(out bool pressed, out var at))
            {
                if (pressed)
                {
                    input.QueuePointerDown(at.X, at.Y);
                }
                else
                {
                    input.QueuePointerUp(at.X, at.Y);
                }
            }
        }
        else
        {
            if (RaylibApi.IsMouseButtonPressed(MouseButton.Left))
            {
                input.QueuePointerDown(mouse.X, mouse.Y);
            }

            if (RaylibApi.IsMouseButtonReleased(MouseButton.Left))
            {
                input.QueuePointerUp(mouse.X, mouse.Y);
            }
        }

        // Only a real move is passed on, so a position given by a script or a tool stays until the mouse moves.
        if (mouse != m_lastMouse)
        {
            m_lastMouse = mouse;
            input.QueuePointerMove(mouse.X, mouse.Y);
        }

        float wheel = RaylibApi.GetMouseWheelMove();
        if (wheel != 0f)
        {
            input.QueueScroll(wheel);
        }

        // Raylib keeps typed characters and key presses in two queues, so their order within one
        // frame is lost; characters go first, so that digits typed just before Enter are in the
        // field when it submits.
        int character;
        while ((character = RaylibApi.GetCharPressed()) != 0)
        {
            input.QueueCharacter(character);
        }

        // Raylib reports touches through the mouse too on the desktop, so the mouse covers them.
        int code;
        while ((code = RaylibApi.GetKeyPressed()) != 0)
        {
            input.QueueKey(KeyMap.FromRaylib((KeyboardKey)code));
        }

        foreach (var key in KeyMap.RepeatingKeys)
        {
            if (RaylibApi.IsKeyPressedRepeat(key))
            {
                input.QueueKeyRepeat(KeyMap.FromRaylib(key));
            }
        }
    }

    /// <summary>Losing focus or being minimised pauses the game; coming back resumes it.</summary>
    private void UpdatePause(Scene scene)
    {
        if (m_options.Hidden)
        {
            return;
        }

        bool focused = RaylibApi.IsWindowFocused();
        m_hadFocus |= focused;

        // A window that never had focus (a virtual display with no window manager) is not paused.
        bool pause = RaylibApi.IsWindowMinimized() || (m_hadFocus && !focused);
        if (pause != m_pausedByHost)
        {
            m_pausedByHost = pause;
            scene.SetPaused(pause);
        }
    }

    private void DrawFrame(Scene scene)
    {
        int width = Width;
        int height = Height;
        if (width <= 0 || height <= 0)
        {
            // Minimised to nothing: there is nothing to draw into.
            RaylibApi.BeginDrawing();
            RaylibApi.EndDrawing();
            return;
        }

        Renderer.Prepare(scene);
        if (m_screenshotPath == null)
        {
            // The usual frame goes straight to the window: a render texture costs a full-screen copy.
            RaylibApi.BeginDrawing();
            Renderer.Draw(scene);
            RaylibApi.EndDrawing();
        }
        else
        {
            // A frame to keep is drawn into a texture (readable even from a hidden window), saved, then shown.
            EnsureTarget(width, height);
            RaylibApi.BeginTextureMode(m_target);
            Renderer.Draw(scene);
            RaylibApi.EndTextureMode();
            SaveScreenshot(m_screenshotPath);
            m_screenshotPath = null;

            RaylibApi.BeginDrawing();
            RaylibApi.ClearBackground(Color.Black);

            // Render textures are stored bottom up; a negative source height flips it.
            RaylibApi.DrawTextureRec(m_target.Texture, new Rectangle(0, 0, width, -height), Vector2.Zero, Color.White);
            RaylibApi.EndDrawing();
        }

        FramesPresented++;
        if (FramesPresented == 1)
        {
            m_log.Info($"first frame shown, {width}x{height}");
        }

        AfterDraw?.Invoke();
    }

    private void EnsureTarget(int width, int height)
    {
        if (m_hasTarget && m_target.Texture.Width == width && m_target.Texture.Height == height)
        {
            return;
        }

        if (m_hasTarget)
        {
            RaylibApi.UnloadRenderTexture(m_target);
        }

        m_target = RaylibApi.LoadRenderTexture(width, height);
        m_hasTarget = true;
    }

    private void SaveScreenshot(string path)
    {
        var image = RaylibApi.LoadImageFromTexture(m_target.Texture);
        RaylibApi.ImageFlipVertical(ref image);

        // Blending leaves the alpha channel below one where see-through things were drawn; a
        // screenshot is what the window shows, so it is saved opaque.
        RaylibApi.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        bool saved = RaylibApi.ExportImage(image, path);
        RaylibApi.UnloadImage(image);
        if (!saved)
        {
            m_log.Error($"screenshot {path} could not be written");
        }
    }
}
