using System.Globalization;
using System.Numerics;
using Sinkball.Engine.Scenes;
using Sinkball.Engine.Ui;

namespace Sinkball.Game.Debugging;

/// <summary>
/// The frame rate in developer mode: frames drawn over an interval of scaled game time, shown as
/// an orange label at the top of the screen over everything; 0 until the first interval ends.
/// Frames are counted where they are drawn (one immediate-mode pass a frame): the updates step a
/// fixed 1/60 s, so counting them would always say 60, however slowly the window draws. The
/// label's text is written only when the rate changes.
/// </summary>
public sealed class ShowFPS : Component, IImmediateGuiHandler
{
    public const int FONT_SIZE = 40;
    public const string PREFIX = "FPS: ";

    private static readonly Vector4 s_orange = new(1.0f, 0.5f, 0.0f, 1.0f);

    public float fpsMeasuringDelta = 2.0f;
    public float timePassed;
    public int m_FrameCount;
    public float realtimeFPS;

    private readonly GuiText m_text = new();
    private float m_shownFPS = float.NaN;

    /// <summary>What the label says now.</summary>
    public string Text => m_text.Text;

    protected override void OnStart() => timePassed = 0f;

    protected override void OnUpdate() => timePassed += Time.DeltaTime;

    protected override void OnEnable() => Scene.Ui.Immediate.Register(this);

    protected override void OnDisable() => Scene.Ui.Immediate.Unregister(this);

    public void OnGui(ImmediateGui gui)
    {
        ArgumentNullException.ThrowIfNull(gui);

        // The frame being drawn ends the interval once the time it carries passes the interval's length.
        m_FrameCount++;
        if (timePassed > fpsMeasuringDelta)
        {
            realtimeFPS = m_FrameCount / timePassed;
            timePassed = 0f;
            m_FrameCount = 0;
        }

        if (realtimeFPS != m_shownFPS)
        {
            m_shownFPS = realtimeFPS;
            Span<char> chars = stackalloc char[32];
            PREFIX.AsSpan().CopyTo(chars);
            realtimeFPS.TryFormat(chars[PREFIX.Length..], out int written, "G7", CultureInfo.InvariantCulture);
            m_text.Set(chars[..(PREFIX.Length + written)]);
        }

        var style = new GuiLabelStyle(s_orange, FONT_SIZE);
        gui.Label(new UiRect((Scene.Screen.Width / 2) - 40, 0f, 200f, 200f), m_text, style);
    }
}
