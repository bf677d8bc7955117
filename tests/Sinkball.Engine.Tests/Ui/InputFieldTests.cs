/*
 * Drives an InputField through headless clicks, keys and frames and checks its text, caret, focus,
 * outline and shake. The constructor builds one field with a text, a hint and a frame image for
 * each test, and collects what it submits. Most tests click the field first, because keys act on
 * it only while it has the focus. HeadlessInput turns a short script into queued input, and
 * KeyProbe stands for the rest of the game that must not see the keys meanwhile.
 */
using System.Numerics;
using Sinkball.Engine.Input;
using Sinkball.Engine.Scenes;
using Sinkball.Engine.Ui;

namespace Sinkball.Engine.Tests.Ui;

public sealed class InputFieldTests : IDisposable
{
    // 540x960 with a 1080x1920 layout: the field (400x120 reference pixels) sits on the centre.
    private static readonly Vector2 s_field = new(270, 480);
    /// <summary>
    /// At scale 0.5 the field covers x 170 to 370 and y 450 to 510, so y 100 is well clear of it.
    /// </summary>
    private static readonly Vector2 s_elsewhere = new(270, 100);
    private static readonly Vector4 s_normal = new(0.8f, 0.8f, 0.8f, 1f);
    private static readonly Vector4 s_focused = new(0f, 0f, 1f, 1f);
    private static readonly Vector4 s_refused = new(1f, 0f, 0f, 1f);

    private readonly UiScene m_ui = new();
    private readonly InputField m_field;
    private readonly UiText m_placeholder;
    private readonly UiImage m_frame;
    private readonly List<string> m_submitted = new();

    public InputFieldTests()
    {
        var root = m_ui.Canvas().Transform;
        var obj = UiScene.Node("Field", root, UiAnchor.Center, Vector2.Zero, new Vector2(400, 120)).SceneObject;
        m_frame = obj.AddComponent<UiImage>();
        var text = UiScene.Node("Text", obj.Transform, UiAnchor.Center, Vector2.Zero, new Vector2(380, 120)).SceneObject.AddComponent<UiText>();
        m_placeholder = UiScene.Node("Hint", obj.Transform, UiAnchor.Center, Vector2.Zero, new Vector2(380, 120)).SceneObject.AddComponent<UiText>();
        m_placeholder.Text = "type here";
        m_field = obj.AddComponent<InputField>();
        m_field.TextComponent = text;
        m_field.Placeholder = m_placeholder;
        m_field.Outline = m_frame;
        m_field.OutlineColor = s_normal;
        m_field.FocusedOutlineColor = s_focused;
        m_field.RefusedOutlineColor = s_refused;
        // Submitted texts pile up in order, so a test can compare the whole sequence.
        m_field.Submitted += m_submitted.Add;
        // One frame passes before the test body, so each test starts from a field that has already
        // been updated and laid out.
        m_ui.Host.Step();
    }

    public void Dispose() => m_ui.Dispose();

    private HeadlessInput Host => new(m_ui);

    /// <summary>
    /// Each row gives a start text, a content type, a limit (0 sets none), a script, and the text
    /// and caret expected. The caret counts UTF-16 units, but an emoji is handled whole: with limit
    /// 3, "ab😀c" drops the emoji, which would make 4 units, and still takes the c. An integer takes
    /// one minus, only at the start, so "1-2" becomes "12" and a digit typed before the minus of
    /// "-5" is dropped.
    /// </summary>
    [Theory]
    [InlineData("", InputContentType.Standard, 0, "123", "123", 3)]
    [InlineData("", InputContentType.Standard, 0, "12{Left}9", "192", 2)]
    [InlineData("123", InputContentType.Standard, 0, "{Home}{Delete}", "23", 0)]
    [InlineData("123", InputContentType.Standard, 0, "{Left}{Backspace}", "13", 1)]
    [InlineData("12", InputContentType.Standard, 0, "{Home}{Backspace}{Left}{End}{Delete}{Right}", "12", 2)]
    [InlineData("123", InputContentType.Standard, 0, "{Home}{Right}{Right}x", "12x3", 3)]
    [InlineData("", InputContentType.Standard, 0, "a b!", "a b!", 4)]
    [InlineData("", InputContentType.Standard, 0, "x😀{Backspace}", "x", 1)]
    [InlineData("", InputContentType.Standard, 0, "😀{Left}y", "y😀", 1)]
    [InlineData("", InputContentType.Standard, 3, "ab😀c", "abc", 3)]
    [InlineData("", InputContentType.IntegerNumber, 0, "-12", "-12", 3)]
    [InlineData("", InputContentType.IntegerNumber, 0, "1-2", "12", 2)]
    [InlineData("", InputContentType.IntegerNumber, 0, "--5", "-5", 2)]
    [InlineData("", InputContentType.IntegerNumber, 0, "a1b2.3 +", "123", 3)]
    [InlineData("-5", InputContentType.IntegerNumber, 0, "{Home}3", "-5", 0)]
    [InlineData("5", InputContentType.IntegerNumber, 0, "{Home}-", "-5", 1)]
    [InlineData("", InputContentType.IntegerNumber, 4, "123456", "1234", 4)]
    public void Typed_characters_and_editing_keys_change_the_text_at_the_caret(string start, InputContentType type, int limit, string typed, string text, int caret)
    {
        m_field.ContentType = type;
        m_field.CharacterLimit = limit;
        m_field.Text = start;
        // The click gives the focus and leaves the caret at the end. With "123", {Left} then moves
        // it from 3 to 2 and {Backspace} removes the 2, giving "13" and caret 1.
        m_ui.Host.Click(s_field);

        Host.Queue(typed);
        // One frame handles the whole script, so characters and keys must be applied in the order
        // they were queued.
        m_ui.Host.Step();

        Assert.Equal(text, m_field.Text);
        Assert.Equal(caret, m_field.CaretPosition);
        Assert.Equal(text, m_field.TextComponent!.Text);
    }

    [Fact]
    public void A_held_key_acts_again_on_every_repeat_of_the_system_and_only_with_the_focus()
    {
        m_field.Text = "12345";
        // Without the focus even a held key must leave the text alone.
        m_ui.Host.HoldKey(Key.Backspace, 3);
        Assert.Equal("12345", m_field.Text);

        m_ui.Host.Click(s_field);
        // The press itself counts as well as its repeats: 1 + 2 deletions turn "12345" into "12".
        m_ui.Host.HoldKey(Key.Backspace, 2);
        Assert.Equal("12", m_field.Text);
        // Six moves from caret 2 must stop at 0 and not run below it.
        m_ui.Host.HoldKey(Key.Left, 5);
        Assert.Equal(0, m_field.CaretPosition);
        m_ui.Host.HoldKey(Key.Delete, 1);
        Assert.Equal(string.Empty, m_field.Text);
    }

    [Fact]
    public void The_focus_comes_with_a_press_on_the_field_and_goes_with_a_press_elsewhere_Esc_or_hiding()
    {
        var clicks = new List<string>();
        // The button hangs 300 units below the top edge and is 300x120, which at scale 0.5 covers
        // x 195 to 345 and y 150 to 210. The press at (270, 180) hits its middle, while
        // s_elsewhere at y 100 passes above it.
        UiScene.Button("Other", m_ui.Canvas("Top", 1).Transform, UiAnchor.Top, new Vector2(0, 300), new Vector2(300, 120), clicks);
        m_ui.Host.Type("7");
        Assert.False(m_field.IsFocused);
        Assert.Equal(string.Empty, m_field.Text);

        m_ui.Host.Click(s_field);
        Assert.True(m_field.IsFocused);
        Assert.Equal(m_field.SceneObject, m_ui.Events.CurrentSelectedGameObject);
        m_ui.Host.Click(s_elsewhere);
        Assert.False(m_field.IsFocused);

        m_ui.Host.Click(s_field);
        m_ui.Host.Click(new Vector2(270, 180));
        Assert.False(m_field.IsFocused);
        // The press that takes the focus away must still reach the button, and the earlier press
        // elsewhere must not have clicked it.
        Assert.Equal(new[] { "Other" }, clicks);

        m_ui.Host.Click(s_field);
        m_ui.Host.PressKey(Key.Escape);
        Assert.False(m_field.IsFocused);

        m_field.Focus();
        Assert.True(m_field.IsFocused);
        // Hiding drops the focus, and showing the field again must not bring it back.
        m_field.SceneObject.SetActive(false);
        m_field.SceneObject.SetActive(true);
        Assert.False(m_field.IsFocused);

        m_field.Interactable = false;
        m_ui.Host.Click(s_field);
        Assert.False(m_field.IsFocused);
    }

    [Fact]
    public void While_the_field_has_the_focus_no_other_component_sees_the_keys()
    {
        var probe = m_ui.Scene.CreateObject("Probe").AddComponent<KeyProbe>();
        // Lets the probe join the scene before its first key arrives.
        m_ui.Host.Step();
        m_ui.Host.PressKey(Key.R);
        Assert.Equal(1, probe.Seen);

        m_ui.Host.Click(s_field);
        // Escape has to come last because it ends the focus; an R after it would reach the probe
        // and raise the count.
        foreach (var key in new[] { Key.R, Key.H, Key.Space, Key.Left, Key.Right, Key.Enter, Key.Escape })
        {
            m_ui.Host.PressKey(key);
        }

        Assert.Equal(1, probe.Seen);
        Assert.False(m_field.IsFocused);

        // Esc took the focus away; the next key is everyone's again.
        m_ui.Host.PressKey(Key.R);
        Assert.Equal(2, probe.Seen);
    }

    [Fact]
    public void Enter_submits_the_text_as_it_stands_and_keeps_the_focus()
    {
        m_ui.Host.Click(s_field);
        // Enter falls between two characters of the same frame, so it must submit "4" and not
        // "42". The text is not cleared, so the second Enter submits "42".
        Host.Queue("4{Enter}2");
        m_ui.Host.Step();
        m_ui.Host.PressKey(Key.Enter);

        Assert.Equal(new[] { "4", "42" }, m_submitted);
        Assert.True(m_field.IsFocused);
    }

    [Fact]
    public void The_caret_blinks_while_the_field_has_the_focus_and_shows_steadily_after_each_key()
    {
        Assert.False(m_field.IsCaretVisible);
        m_ui.Host.Click(s_field);
        Assert.True(m_field.IsCaretVisible);
        // The checks fall about 0.45, 0.65, 1.15 and 1.65 seconds after the click and expect on,
        // off, on, off, which fits a switch every half second.
        m_ui.Host.StepSeconds(0.45f);
        Assert.True(m_field.IsCaretVisible);
        m_ui.Host.StepSeconds(0.2f);
        Assert.False(m_field.IsCaretVisible);
        m_ui.Host.StepSeconds(0.5f);
        Assert.True(m_field.IsCaretVisible);
        m_ui.Host.StepSeconds(0.5f);
        Assert.False(m_field.IsCaretVisible);

        // Typed while the caret is in its hidden phase, so it shows only if a key restarts the
        // blinking.
        m_ui.Host.Type("1");
        Assert.True(m_field.IsCaretVisible);
        m_ui.Host.Click(s_elsewhere);
        Assert.False(m_field.IsCaretVisible);
    }

    [Fact]
    public void A_refused_field_turns_red_until_it_is_edited_and_shakes_back_to_where_it_was()
    {
        // Taken before the shake, as the place the field must return to.
        var home = m_field.Transform.LocalPosition;
        Assert.Equal(s_normal, m_frame.Color);
        Assert.True(m_placeholder.SceneObject.ActiveSelf);

        m_ui.Host.Click(s_field);
        Assert.Equal(s_focused, m_frame.Color);
        // The hint goes with the focus alone; the text is still empty here.
        Assert.False(m_placeholder.SceneObject.ActiveSelf);

        m_field.Refuse();
        float widest = 0f;
        // Thirty frames let the shake run out, and the largest sideways distance is kept because
        // the field ends where it began.
        for (int i = 0; i < 30; i++)
        {
            m_ui.Host.Step();
            widest = MathF.Max(widest, MathF.Abs(m_field.Transform.LocalPosition.X - home.X));
        }

        Assert.True(widest > 5f, $"the field moved {widest} at most");
        Assert.False(m_field.IsShaking);
        Assert.True(Vector3.Distance(home, m_field.Transform.LocalPosition) < 1e-3f, $"back at {m_field.Transform.LocalPosition}, was {home}");
        // The shake is over but the refusal stays, since only an edit clears it.
        Assert.True(m_field.IsRefused);
        Assert.Equal(s_refused, m_frame.Color);

        m_ui.Host.Type("3");
        Assert.False(m_field.IsRefused);
        // The field never lost the focus, so the outline returns to the focused colour, not the
        // normal one.
        Assert.Equal(s_focused, m_frame.Color);
    }

    [Fact]
    public void A_character_the_field_does_not_take_shakes_it_without_refusing_the_text()
    {
        m_field.ContentType = InputContentType.IntegerNumber;
        m_ui.Host.Click(s_field);
        // A letter is no part of an integer. It is dropped with a shake, but the text itself is
        // not marked as refused.
        m_ui.Host.Type("x");

        Assert.True(m_field.IsShaking);
        Assert.False(m_field.IsRefused);
        Assert.Equal(string.Empty, m_field.Text);
    }

    /// <summary>Counts the frames in which R reached an ordinary component.</summary>
    private sealed class KeyProbe : Component
    {
        public int Seen { get; private set; }

        protected internal override void OnUpdate()
        {
            // Reads the scene's input as any component would, so a key kept by the focused field
            // must not show as pressed here.
            if (Scene.Input.WasKeyPressed(Key.R))
            {
                Seen++;
            }
        }
    }

    /// <summary>Queues typed text with keys in braces ("12{Left}9") for the next frame, in order.</summary>
    private readonly struct HeadlessInput(UiScene ui)
    {
        public void Queue(string typed)
        {
            var input = ui.Host.Input;
            for (int i = 0; i < typed.Length; i++)
            {
                if (typed[i] == '{')
                {
                    // Each opening brace needs a closing one and a Key name spelled as in the
                    // enum, or the slice or the parse throws.
                    int end = typed.IndexOf('}', i);
                    input.QueueKey(Enum.Parse<Key>(typed[(i + 1)..end]));
                    // Stops on the closing brace; the loop's own step then moves past it.
                    i = end;
                }
                else if (char.IsSurrogatePair(typed, i))
                {
                    // A surrogate pair goes in as one code point, and the extra step skips its
                    // second half.
                    input.QueueCharacter(char.ConvertToUtf32(typed[i], typed[i + 1]));
                    i++;
                }
                else
                {
                    input.QueueCharacter(typed[i]);
                }
            }
        }
    }
}
