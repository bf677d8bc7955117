using System.Numerics;
using System.Text;
using Sinkball.Engine.Input;
using Sinkball.Engine.Scenes;

namespace Sinkball.Engine.Ui;

/// <summary>
/// A one-line text field. A press on it gives it the focus (the event system selects it, and the
/// caret goes to the character boundary nearest the press); a press anywhere else, Esc, or the
/// field being hidden takes the focus away. With the focus it takes the frame's keys in the input
/// step, before any update, so no shortcut acts on what is typed: characters go in at the caret,
/// Backspace and Delete remove one, Left, Right, Home and End move the caret (held keys repeat
/// as the system repeats them), Enter raises <see cref="Submitted"/>; a character the content
/// type or the length limit does not take shakes the field. The caret blinks, and shows
/// steadily for a moment after each key. The field fills its <see cref="TextComponent"/>, and the
/// renderer draws the caret with that text, on the pixel where the characters meet.
/// </summary>
public sealed class InputField : Component, IPointerDownHandler
{
    /// <summary>Seconds the blinking caret is shown, and then hidden, while the field has the focus.</summary>
    public const float CaretBlinkHalfPeriod = 0.53f;

    /// <summary>Seconds a refused field shakes.</summary>
    public const float ShakeSeconds = 0.4f;

    private const float ShakeCycles = 4f;

    private string m_text = string.Empty;
    private int m_caret;
    private bool m_wasFocused;
    private float m_blink;
    private float m_shakeTime = -1f;
    private float m_shakeOffset;
    private bool m_interactable = true;

    /// <summary>The text the field shows; the field writes it.</summary>
    public UiText? TextComponent { get; set; }

    /// <summary>Shown while the field is empty and has no focus (a hint of what to type).</summary>
    public Graphic? Placeholder { get; set; }

    /// <summary>The frame round the field; it takes the colour of the field's state.</summary>
    public Graphic? Outline { get; set; }

    public Vector4 OutlineColor { get; set; } = new(0.5f, 0.5f, 0.5f, 1f);

    public Vector4 FocusedOutlineColor { get; set; } = new(0.3f, 0.5f, 1f, 1f);

    /// <summary>The frame's colour from a refusal (<see cref="Refuse"/>) until the text is next edited.</summary>
    public Vector4 RefusedOutlineColor { get; set; } = new(1f, 0.25f, 0.2f, 1f);

    public Vector4 CaretColor { get; set; } = new(0f, 0f, 0f, 1f);

    /// <summary>Caret width in reference pixels (at least one screen pixel is drawn).</summary>
    public float CaretWidth { get; set; } = 4f;

    /// <summary>How far a refused field shakes each way, in reference pixels.</summary>
    public float ShakeDistance { get; set; } = 14f;

    /// <summary>Characters the field takes at most from typing; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public InputContentType ContentType { get; set; }

    public bool Interactable
    {
        get => m_interactable;
        set
        {
            m_interactable = value;
            if (!value)
            {
                Blur();
            }
        }
    }

    /// <summary>Enter was pressed in the field; the handler gets the text as it stands.</summary>
    public event Action<string>? Submitted;

    /// <summary>The text. Set by code it is kept as given (the content type and the limit are for typing), and the caret goes to its end.</summary>
    public string Text
    {
        get => m_text;
        set
        {
            value ??= string.Empty;
            if (string.Equals(value, m_text, StringComparison.Ordinal))
            {
                return;
            }

            m_text = value;
            m_caret = value.Length;
            IsRefused = false;
            m_blink = 0f;
            Sync();
        }
    }

    /// <summary>Where the caret stands, in characters from the start.</summary>
    public int CaretPosition => m_caret;

    /// <summary>The event system has the field selected, and it is live and interactable.</summary>
    public bool IsFocused =>
        m_interactable && SceneObject != null && IsActiveAndEnabled && EventSystem.Current(Scene)?.CurrentSelectedGameObject == SceneObject;

    /// <summary>The caret is drawn now (it blinks while the field has the focus).</summary>
    public bool IsCaretVisible => IsFocused && (m_blink % (2f * CaretBlinkHalfPeriod)) < CaretBlinkHalfPeriod;

    /// <summary>The text was refused (<see cref="Refuse"/>) and has not been edited since.</summary>
    public bool IsRefused { get; private set; }

    public bool IsShaking => m_shakeTime >= 0f;

    /// <summary>Gives the field the focus, with the caret at the end of the text.</summary>
    public void Focus()
    {
        var events = EventSystem.Current(Scene);
        if (events == null || !m_interactable || !IsActiveAndEnabled)
        {
            return;
        }

        events.CurrentSelectedGameObject = SceneObject;
        m_caret = m_text.Length;
        m_blink = 0f;
        Sync();
    }

    /// <summary>Takes the focus away, if the field has it.</summary>
    public void Blur()
    {
        if (SceneObject == null)
        {
            return;
        }

        var events = EventSystem.Current(Scene);
        if (events != null && events.CurrentSelectedGameObject == SceneObject)
        {
            events.CurrentSelectedGameObject = null;
        }

        Sync();
    }

    /// <summary>Shows the player that the text was not taken: the frame turns to the refused colour until the next edit, and the field shakes.</summary>
    public void Refuse()
    {
        IsRefused = true;
        m_shakeTime = 0f;
        Sync();
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData)
    {
        // The event system has just selected the field; the caret goes where the press was.
        if (!IsFocused)
        {
            return;
        }

        int offset = TextComponent?.NearestCharacterByte(eventData.Position.X) ?? -1;
        m_caret = offset < 0 ? m_text.Length : CharIndexOfByte(m_text, offset);
        m_blink = 0f;
        m_wasFocused = true;
        Sync();
    }

    /// <summary>Input step: the field has the focus and takes this frame's keys and characters in order.</summary>
    internal void TakeKeys(InputState input)
    {
        if (!m_wasFocused)
        {
            m_wasFocused = true;
            m_blink = 0f;
        }

        var events = input.TextInput;
        for (int i = 0; i < events.Count && IsFocused; i++)
        {
            var e = events[i];
            if (e.IsCharacter)
            {
                Insert(e.Codepoint);
                continue;
            }

            switch (e.Key)
            {
                case Key.Backspace when m_caret > 0:
                    Remove(Previous(m_caret), m_caret);
                    break;
                case Key.Delete when m_caret < m_text.Length:
                    Remove(m_caret, Next(m_caret));
                    break;
                case Key.Left:
                    MoveCaret(Previous(m_caret));
                    break;
                case Key.Right:
                    MoveCaret(Next(m_caret));
                    break;
                case Key.Home:
                    MoveCaret(0);
                    break;
                case Key.End:
                    MoveCaret(m_text.Length);
                    break;
                case Key.Enter when !e.IsRepeat:
                    Submit();
                    break;
                case Key.Escape when !e.IsRepeat:
                    Blur();
                    break;
            }
        }

        Sync();
    }

    protected internal override void OnCreate() => Sync();

    protected internal override void OnEnable() => Sync();

    protected internal override void OnUpdate()
    {
        bool focused = IsFocused;
        if (focused && !m_wasFocused)
        {
            m_blink = 0f;
        }

        m_wasFocused = focused;
        m_blink = focused ? m_blink + Time.UnscaledDeltaTime : 0f;
        if (m_shakeTime >= 0f)
        {
            m_shakeTime += Time.UnscaledDeltaTime;
            float t = m_shakeTime / ShakeSeconds;
            if (t >= 1f)
            {
                m_shakeTime = -1f;
                ShakeTo(0f);
            }
            else
            {
                ShakeTo(MathF.Sin(t * ShakeCycles * MathF.Tau) * ShakeDistance * (1f - t));
            }
        }

        Sync();
    }

    protected internal override void OnDisable()
    {
        Blur();
        m_wasFocused = false;
        m_shakeTime = -1f;
        ShakeTo(0f);
        if (TextComponent != null)
        {
            TextComponent.CaretByte = -1;
        }
    }

    /// <summary>The index of the character that starts at a UTF-8 byte offset of the text (the end for an offset past it).</summary>
    private static int CharIndexOfByte(string text, int byteOffset)
    {
        int bytes = 0;
        for (int i = 0; i < text.Length; i++)
        {
            if (bytes >= byteOffset)
            {
                return i;
            }

            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                bytes += 4;
                i++;
            }
            else
            {
                bytes += Encoding.UTF8.GetByteCount(text.AsSpan(i, 1));
            }
        }

        return text.Length;
    }

    private bool Accepts(int codepoint)
    {
        if (ContentType == InputContentType.IntegerNumber)
        {
            bool signed = m_text.Length > 0 && m_text[0] == '-';
            if (codepoint is >= '0' and <= '9')
            {
                // Nothing goes in front of the minus sign.
                return !(signed && m_caret == 0);
            }

            return codepoint == '-' && m_caret == 0 && !signed;
        }

        return true;
    }

    private void Insert(int codepoint)
    {
        if (!Rune.IsValid(codepoint) || !Accepts(codepoint))
        {
            // A little shake says the key was heard but the field does not take it.
            m_shakeTime = 0f;
            return;
        }

        Span<char> chars = stackalloc char[2];
        int count = new Rune(codepoint).EncodeToUtf16(chars);
        if (CharacterLimit > 0 && m_text.Length + count > CharacterLimit)
        {
            m_shakeTime = 0f;
            return;
        }

        m_text = string.Concat(m_text.AsSpan(0, m_caret), chars[..count], m_text.AsSpan(m_caret));
        m_caret += count;
        Edited();
    }

    private void Remove(int from, int to)
    {
        m_text = string.Concat(m_text.AsSpan(0, from), m_text.AsSpan(to));
        m_caret = from;
        Edited();
    }

    private void Edited()
    {
        IsRefused = false;
        m_blink = 0f;
    }

    private void MoveCaret(int to)
    {
        m_caret = to;
        m_blink = 0f;
    }

    // The caret never stands between the two halves of a character outside the basic plane.
    private int Previous(int index)
    {
        if (index <= 0)
        {
            return 0;
        }

        index--;
        return index > 0 && char.IsLowSurrogate(m_text[index]) && char.IsHighSurrogate(m_text[index - 1]) ? index - 1 : index;
    }

    private int Next(int index)
    {
        if (index >= m_text.Length)
        {
            return m_text.Length;
        }

        index++;
        return index < m_text.Length && char.IsLowSurrogate(m_text[index]) && char.IsHighSurrogate(m_text[index - 1]) ? index + 1 : index;
    }

    private void Submit()
    {
        var handlers = Submitted;
        if (handlers == null)
        {
            return;
        }

        foreach (var handler in Delegate.EnumerateInvocationList(handlers))
        {
            Scene.Invoke(this, (Handler: handler, Text: m_text), static (_, call) => call.Handler(call.Text), "Submitted");
        }
    }

    /// <summary>Moves the field sideways to a shake offset, by the change only, so the layout's own moves are kept.</summary>
    private void ShakeTo(float offset)
    {
        if (SceneObject == null || offset == m_shakeOffset)
        {
            return;
        }

        Transform.LocalPosition += new Vector3(offset - m_shakeOffset, 0f, 0f);
        m_shakeOffset = offset;
    }

    /// <summary>Puts the text, the caret, the placeholder and the frame's colour on screen.</summary>
    private void Sync()
    {
        if (SceneObject == null)
        {
            return;
        }

        bool focused = IsFocused;
        var text = TextComponent;
        if (text != null)
        {
            text.Text = m_text;
            text.WantsCharacterStops = true;
            text.CaretColor = CaretColor;
            text.CaretWidth = CaretWidth;
            text.CaretByte = IsCaretVisible ? Encoding.UTF8.GetByteCount(m_text.AsSpan(0, m_caret)) : -1;
        }

        if (Placeholder != null)
        {
            bool show = m_text.Length == 0 && !focused;
            if (Placeholder.SceneObject.ActiveSelf != show)
            {
                Placeholder.SceneObject.SetActive(show);
            }
        }

        if (Outline != null)
        {
            Outline.Color = IsRefused ? RefusedOutlineColor : focused ? FocusedOutlineColor : OutlineColor;
        }
    }
}
