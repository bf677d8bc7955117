using System.Numerics;

namespace Sinkball.Engine.Input;

/// <summary>
/// Pointer and key input of one frame. Hosts queue what happened since the last frame; the
/// scene turns it into this frame's state at the start of the frame step, so game code sees
/// one consistent picture for the whole frame. Positions are screen pixels, origin top left.
/// </summary>
public sealed class InputState
{
    private readonly List<Key> m_queuedKeys = new(8);
    private readonly List<Key> m_frameKeys = new(8);
    private Vector2 m_queuedPosition;
    private bool m_queuedDown;
    private bool m_queuedUp;
    private bool m_queuedHeld;
    private float m_queuedScroll;

    public Vector2 PointerPosition { get; private set; }

    /// <summary>The primary pointer (mouse button or first touch) went down in this frame.</summary>
    public bool PointerDown { get; private set; }

    /// <summary>The primary pointer went up in this frame.</summary>
    public bool PointerUp { get; private set; }

    public bool PointerHeld { get; private set; }

    /// <summary>Mouse wheel turned in this frame, in notches: positive away from the player (up), negative towards.</summary>
    public float ScrollDelta { get; private set; }

    public bool WasKeyPressed(Key key) => m_frameKeys.Contains(key);

    public IReadOnlyList<Key> KeysPressed => m_frameKeys;

    /// <summary>Host side: the pointer moved to a position. A press or release queued for the same frame keeps its own position.</summary>
    public void QueuePointerMove(float x, float y)
    {
        if (!m_queuedDown && !m_queuedUp)
        {
            m_queuedPosition = new Vector2(x, y);
        }
    }

    /// <summary>Host side: the primary pointer went down at a position.</summary>
    public void QueuePointerDown(float x, float y)
    {
        m_queuedPosition = new Vector2(x, y);
        m_queuedDown = true;
        m_queuedHeld = true;
    }

    /// <summary>Host side: the primary pointer went up at a position.</summary>
    public void QueuePointerUp(float x, float y)
    {
        m_queuedPosition = new Vector2(x, y);
        m_queuedUp = true;
        m_queuedHeld = false;
    }

    /// <summary>Host side: the mouse wheel turned by some notches (positive up).</summary>
    public void QueueScroll(float notches) => m_queuedScroll += notches;

    public void QueueKey(Key key)
    {
        if (key != Key.None)
        {
            m_queuedKeys.Add(key);
        }
    }

    internal void BeginFrame()
    {
        PointerPosition = m_queuedPosition;
        PointerDown = m_queuedDown;
        PointerUp = m_queuedUp;
        PointerHeld = m_queuedHeld;
        ScrollDelta = m_queuedScroll;
        m_queuedScroll = 0f;
        m_queuedDown = false;
        m_queuedUp = false;
        m_frameKeys.Clear();
        m_frameKeys.AddRange(m_queuedKeys);
        m_queuedKeys.Clear();
    }
}
