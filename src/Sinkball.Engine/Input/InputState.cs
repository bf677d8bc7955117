using System.Numerics;

namespace Sinkball.Engine.Input;

/// <summary>
/// Pointer and key input of one frame. Hosts queue what happened since the last frame, every
/// press and release in the order the window system delivered them; the scene turns the queue
/// into this frame's state at the start of the frame step, so game code sees one consistent
/// picture for the whole frame. Positions are screen pixels, origin top left.
/// </summary>
/// <remarks>
/// A frame takes one press and the release after it at most (a quick click that went down and up
/// between two frames is still a whole tap in one frame). A release that comes first, or a second
/// press, waits for the next frame, so no press is ever lost or merged with another.
/// </remarks>
public sealed class InputState
{
    /// <summary>Pointer events held for later frames at most; past it new events are dropped (no hand taps that fast).</summary>
    public const int MaxQueuedPointerEvents = 64;

    /// <summary>Keys and typed characters a frame hands a text field at most; past it they are dropped (no hand types that fast).</summary>
    public const int MaxTextEventsPerFrame = 64;

    private readonly List<Key> m_queuedKeys = new(8);
    private readonly List<Key> m_frameKeys = new(8);
    private readonly List<TextInputEvent> m_queuedText = new(MaxTextEventsPerFrame);
    private readonly List<TextInputEvent> m_frameText = new(MaxTextEventsPerFrame);
    private readonly PointerEvent[] m_queue = new PointerEvent[MaxQueuedPointerEvents];
    private int m_queueStart;
    private int m_queueCount;
    private Vector2 m_latestPosition;
    private float m_queuedScroll;

    private enum PointerEventKind : byte
    {
        Down,
        Up,
    }

    /// <summary>Where the pointer is as of this frame: after the last event the frame took.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>The primary pointer (mouse button or first touch) went down in this frame.</summary>
    public bool PointerDown { get; private set; }

    /// <summary>The primary pointer went up in this frame (after its press, when both are in this frame).</summary>
    public bool PointerUp { get; private set; }

    /// <summary>Where this frame's press happened; meaningful when <see cref="PointerDown"/>.</summary>
    public Vector2 PressPosition { get; private set; }

    /// <summary>Where this frame's release happened; meaningful when <see cref="PointerUp"/>.</summary>
    public Vector2 ReleasePosition { get; private set; }

    public bool PointerHeld { get; private set; }

    /// <summary>Mouse wheel turned in this frame, in notches: positive away from the player (up), negative towards.</summary>
    public float ScrollDelta { get; private set; }

    /// <summary>Presses and releases queued for later frames.</summary>
    public int PendingPointerEvents => m_queueCount;

    /// <summary>True when a key went down in this frame and no text field took the keyboard.</summary>
    public bool WasKeyPressed(Key key) => m_frameKeys.Contains(key);

    /// <summary>The keys that went down in this frame, in order (none once a text field took them).</summary>
    public IReadOnlyList<Key> KeysPressed => m_frameKeys;

    /// <summary>This frame's presses, repeats and typed characters in order, for a text field.</summary>
    public IReadOnlyList<TextInputEvent> TextInput => m_frameText;

    /// <summary>A text field with the focus took this frame's keys: shortcuts see none of them.</summary>
    public bool KeyboardTaken { get; private set; }

    /// <summary>
    /// Host side: the pointer moved to a position. A move while a press or release is still
    /// queued is left out: the press keeps its own position for its frame, and the host reports
    /// where the pointer is again before the next frame.
    /// </summary>
    public void QueuePointerMove(float x, float y)
    {
        if (m_queueCount == 0)
        {
            m_latestPosition = new Vector2(x, y);
        }
    }

    /// <summary>Host side: the primary pointer went down at a position.</summary>
    public void QueuePointerDown(float x, float y) => Enqueue(PointerEventKind.Down, new Vector2(x, y));

    /// <summary>Host side: the primary pointer went up at a position.</summary>
    public void QueuePointerUp(float x, float y) => Enqueue(PointerEventKind.Up, new Vector2(x, y));

    /// <summary>Host side: the mouse wheel turned by some notches (positive up).</summary>
    public void QueueScroll(float notches) => m_queuedScroll += notches;

    /// <summary>Host side: a key went down.</summary>
    public void QueueKey(Key key)
    {
        if (key != Key.None)
        {
            m_queuedKeys.Add(key);
            QueueText(new TextInputEvent(key, 0, false));
        }
    }

    /// <summary>Host side: a held key repeated (the system's key repeat). Only text fields hear repeats; shortcuts act once a press.</summary>
    public void QueueKeyRepeat(Key key)
    {
        if (key != Key.None)
        {
            QueueText(new TextInputEvent(key, 0, true));
        }
    }

    /// <summary>Host side: a character was typed, as a Unicode code point (control characters are left out).</summary>
    public void QueueCharacter(int codepoint)
    {
        if (codepoint >= 0x20 && codepoint != 0x7F && codepoint <= 0x10FFFF)
        {
            QueueText(new TextInputEvent(Key.None, codepoint, false));
        }
    }

    /// <summary>A text field with the focus takes this frame's keys, so no shortcut acts on what is typed.</summary>
    internal void TakeKeyboard()
    {
        m_frameKeys.Clear();
        KeyboardTaken = true;
    }

    internal void BeginFrame()
    {
        ScrollDelta = m_queuedScroll;
        m_queuedScroll = 0f;
        PointerDown = false;
        PointerUp = false;
        var position = m_latestPosition;
        while (m_queueCount > 0)
        {
            var e = At(0);
            if (e.Kind == PointerEventKind.Down)
            {
                // One press a frame, and never a press after this frame's release.
                if (PointerDown || PointerUp)
                {
                    break;
                }

                PointerDown = true;
                PressPosition = e.Position;
                PointerHeld = true;
            }
            else
            {
                if (PointerUp)
                {
                    break;
                }

                PointerUp = true;
                ReleasePosition = e.Position;
                PointerHeld = false;
            }

            position = e.Position;
            m_queueStart = (m_queueStart + 1) % MaxQueuedPointerEvents;
            m_queueCount--;
        }

        m_latestPosition = position;
        PointerPosition = position;
        m_frameKeys.Clear();
        m_frameKeys.AddRange(m_queuedKeys);
        m_queuedKeys.Clear();
        m_frameText.Clear();
        m_frameText.AddRange(m_queuedText);
        m_queuedText.Clear();
        KeyboardTaken = false;
    }

    private void QueueText(TextInputEvent e)
    {
        if (m_queuedText.Count < MaxTextEventsPerFrame)
        {
            m_queuedText.Add(e);
        }
    }

    private ref PointerEvent At(int index) => ref m_queue[(m_queueStart + index) % MaxQueuedPointerEvents];

    private void Enqueue(PointerEventKind kind, Vector2 position)
    {
        if (m_queueCount == MaxQueuedPointerEvents)
        {
            return;
        }

        At(m_queueCount) = new PointerEvent(kind, position);
        m_queueCount++;
    }

    private struct PointerEvent(PointerEventKind kind, Vector2 position)
    {
        public PointerEventKind Kind = kind;
        public Vector2 Position = position;
    }
}
