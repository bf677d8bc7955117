using System.Numerics;
using Sinkball.Engine.Input;

namespace Sinkball.Engine.Hosting;

/// <summary>
/// Feeds a script into a scene's input, frame by frame. The host calls <see cref="BeforeFrame"/>
/// before each frame step, then takes the frame's screenshots and stops when asked to.
/// Allocates nothing per frame.
/// </summary>
public sealed class InputScriptPlayer
{
    private readonly InputScript m_script;
    private readonly List<string> m_screenshots = new(2);
    private int m_next;
    private bool m_releasePending;
    private Vector2 m_releasePoint;

    public InputScriptPlayer(InputScript script)
    {
        m_script = script;
    }

    /// <summary>Files the current frame is to be saved to, as written in the script.</summary>
    public IReadOnlyList<string> Screenshots => m_screenshots;

    /// <summary>The run stops once the current frame is drawn.</summary>
    public bool QuitAfterFrame { get; private set; }

    /// <summary>Every command has acted, including the release of the last click.</summary>
    public bool IsFinished => m_next >= m_script.Commands.Count && !m_releasePending;

    /// <summary>Queues the input of this frame (1-based) and notes its screenshots and quit.</summary>
    public void BeforeFrame(int frame, InputState input)
    {
        m_screenshots.Clear();

        // The release of last frame's click comes first, so a click in this frame can follow it.
        if (m_releasePending)
        {
            input.QueuePointerUp(m_releasePoint.X, m_releasePoint.Y);
            m_releasePending = false;
        }

        var commands = m_script.Commands;
        while (m_next < commands.Count && commands[m_next].Frame <= frame)
        {
            var c = commands[m_next++];
            switch (c.Kind)
            {
                case ScriptCommandKind.Click:
                    input.QueuePointerDown(c.Point.X, c.Point.Y);
                    m_releasePending = true;
                    m_releasePoint = c.Point;
                    break;
                case ScriptCommandKind.Key:
                    input.QueueKey(c.Key);

                    // A letter, digit or space key types its character too, as a keyboard does.
                    int character = TypedCharacter(c.Key);
                    if (character != 0)
                    {
                        input.QueueCharacter(character);
                    }

                    break;
                case ScriptCommandKind.Screenshot:
                    m_screenshots.Add(c.File);
                    break;
                case ScriptCommandKind.Quit:
                    QuitAfterFrame = true;
                    break;
            }
        }
    }

    /// <summary>The character a key types without shift (letters in lower case), or 0 for a key that types none.</summary>
    private static int TypedCharacter(Key key) => key switch
    {
        >= Key.A and <= Key.Z => 'a' + (key - Key.A),
        >= Key.D0 and <= Key.D9 => '0' + (key - Key.D0),
        Key.Space => ' ',
        _ => 0,
    };
}
