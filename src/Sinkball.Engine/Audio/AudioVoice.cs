namespace Sinkball.Engine.Audio;

/// <summary>
/// One playing of a clip, returned by <see cref="IAudioDevice.Play"/>. A device reuses its
/// channels; a voice whose channel has since been given to another play is simply over, and
/// calls with it do nothing.
/// </summary>
public readonly record struct AudioVoice(int Channel, int Generation)
{
    /// <summary>The voice of a play that did not happen (no device, no clip).</summary>
    public static readonly AudioVoice None = new(-1, 0);

    public bool IsNone => Channel < 0;
}
