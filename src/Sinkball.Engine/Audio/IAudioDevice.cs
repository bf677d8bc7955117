namespace Sinkball.Engine.Audio;

/// <summary>
/// Where sounds go: the sound card in the window, nowhere when there is none, a recorder in
/// tests. Audio sources and the sound manager are built on this; they load a clip once and play
/// it as often as they like. Plays of one clip may overlap.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>Loads a sound file (WAV); null when the file is missing or not a sound.</summary>
    AudioClipHandle? LoadClip(string filePath);

    /// <summary>Starts the clip at a volume 0..1 (clamped).</summary>
    AudioVoice Play(AudioClipHandle clip, float volume);

    /// <summary>True from the play until the sound ends or is stopped; a paused voice still counts.</summary>
    bool IsPlaying(AudioVoice voice);

    void Stop(AudioVoice voice);

    void Pause(AudioVoice voice);

    void Resume(AudioVoice voice);

    void SetVolume(AudioVoice voice, float volume);
}
