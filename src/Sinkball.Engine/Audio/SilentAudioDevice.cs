namespace Sinkball.Engine.Audio;

/// <summary>A device that plays nothing: for machines without a sound card and for tools.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private int m_nextClip;

    /// <summary>Gives a clip for any existing file, so callers behave as they would with sound.</summary>
    public AudioClipHandle? LoadClip(string filePath) =>
        File.Exists(filePath) ? new AudioClipHandle(filePath, Interlocked.Increment(ref m_nextClip) - 1) : null;

    public AudioVoice Play(AudioClipHandle clip, float volume) => AudioVoice.None;

    public bool IsPlaying(AudioVoice voice) => false;

    public void Stop(AudioVoice voice)
    {
    }

    public void Pause(AudioVoice voice)
    {
    }

    public void Resume(AudioVoice voice)
    {
    }

    public void SetVolume(AudioVoice voice, float volume)
    {
    }

    public void Dispose()
    {
    }
}
