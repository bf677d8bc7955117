using Sinkball.Engine.Scenes;

namespace Sinkball.Engine.Ui;

/// <summary>
/// Immediate-mode labels in screen pixels, over everything else. Once for every frame drawn, the
/// host runs a pass (<see cref="RunPass"/>): each registered handler that is live is asked to
/// draw, and the labels it asks for are that frame's; the window draws them after the
/// interface, the headless host keeps them for tests to read. Nothing is allocated per pass.
/// </summary>
public sealed class ImmediateGui
{
    private readonly List<Component> m_handlers = new();
    private readonly List<GuiLabel> m_labels = new();
    private Component[] m_passBuffer = new Component[4];

    internal ImmediateGui()
    {
    }

    /// <summary>The labels of the last pass, in the order they were asked for.</summary>
    public IReadOnlyList<GuiLabel> Labels => m_labels;

    /// <summary>Passes run so far (frames drawn).</summary>
    public int PassCount { get; private set; }

    /// <summary>Adds a handler (a component; it is asked only while it is active and enabled).</summary>
    public void Register<T>(T handler)
        where T : Component, IImmediateGuiHandler
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (!m_handlers.Contains(handler))
        {
            m_handlers.Add(handler);
        }
    }

    public void Unregister(Component handler) => m_handlers.Remove(handler);

    /// <summary>Draws a label in this pass: the text from the top left of a screen rectangle.</summary>
    public void Label(UiRect rect, GuiText text, GuiLabelStyle style)
    {
        ArgumentNullException.ThrowIfNull(text);
        m_labels.Add(new GuiLabel(rect, text, style));
    }

    /// <summary>One pass: the labels of the last one go, and every live handler draws, each inside the engine's error boundary.</summary>
    public IReadOnlyList<GuiLabel> RunPass()
    {
        PassCount++;
        m_labels.Clear();
        int count = m_handlers.Count;
        if (count == 0)
        {
            return m_labels;
        }

        // A handler may register or unregister while it draws: the pass goes over a copy.
        if (m_passBuffer.Length < count)
        {
            m_passBuffer = new Component[Math.Max(count, m_passBuffer.Length * 2)];
        }

        m_handlers.CopyTo(m_passBuffer);
        for (int i = 0; i < count; i++)
        {
            var handler = m_passBuffer[i];
            m_passBuffer[i] = null!;
            if (handler.IsActiveAndEnabled && !handler.IsDestroyed)
            {
                handler.Scene.Invoke(handler, this, static (c, gui) => ((IImmediateGuiHandler)c).OnGui(gui), "OnGui");
            }
        }

        return m_labels;
    }
}
