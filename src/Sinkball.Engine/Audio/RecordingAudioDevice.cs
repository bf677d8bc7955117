namespace Sinkball.Engine.Audio;

/// <summary>
/// A device for tests: remembers every play with its clip and volume. A voice plays until it is
/// stopped or the test ends it with <see cref="Finish"/> or <see cref="FinishAll"/> (there is no
/// real sound to run out).
/// </summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    private readonly List<PlayedSound> m_played = new();
    private readonly List<Channel> m_channels = new();
    private int m_nextClip;

    /// <summary>Every play, oldest first.</summary>
    public IReadOnlyList<PlayedSound> Played => m_played;

    /// <summary>Clip files that were asked for but not found.</summary>
    public List<string> MissingFiles { get; } = new();

    public AudioClipHandle? LoadClip(string filePath)
    {
        if (!File.Exists(filePath))
        {
            MissingFiles.Add(filePath);
            return null;
        }

        return new AudioClipHandle(filePath, m_nextClip++);
    }

    /// <summary>
    /// True (the default) to keep every play in <see cref="Played"/>. Off, the device keeps no
    /// record and reuses the channels of voices that are over, so that a test can count the
    /// game's own garbage while sounds play.
    /// </summary>
    public bool RecordsPlays { get; set; } = true;

    public AudioVoice Play(AudioClipHandle clip, float volume)
    {
        ArgumentNullException.ThrowIfNull(clip);
        volume = Math.Clamp(volume, 0f, 1f);
        if (!RecordsPlays)
        {
            for (int i = 0; i < m_channels.Count; i++)
            {
                if (m_channels[i].Ended)
                {
                    m_channels[i].Reuse(clip, volume);
                    return new AudioVoice(i, m_channels[i].Generation);
                }
            }
        }

        var voice = new AudioVoice(m_channels.Count, 1);
        m_channels.Add(new Channel(clip, volume));
        if (RecordsPlays)
        {
            m_played.Add(new PlayedSound(clip.Name, clip.FilePath, volume, voice));
        }

        return voice;
    }

    public bool IsPlaying(AudioVoice voice) => Get(voice) is { Ended: false };

    /// <summary>True while the voice is paused.</summary>
    public bool IsPaused(AudioVoice voice) => Get(voice) is { Ended: false, Paused: true };

    /// <summary>The voice's volume now (after any change), or 0 for a voice that is over.</summary>
    public float VolumeOf(AudioVoice voice) => Get(voice) is { Ended: false } c ? c.Volume : 0f;

    public void Stop(AudioVoice voice)
    {
        if (Get(voice) is { } c)
        {
            c.Ended = true;
        }
    }

    public void Pause(AudioVoice voice)
    {
        if (Get(voice) is { Ended: false } c)
        {
            c.Paused = true;
        }
    }

    public void Resume(AudioVoice voice)
    {
        if (Get(voice) is { } c)
        {
            c.Paused = false;
        }
    }

    public void SetVolume(AudioVoice voice, float volume)
    {
        if (Get(voice) is { Ended: false } c)
        {
            c.Volume = Math.Clamp(volume, 0f, 1f);
        }
    }

    /// <summary>The voice's sound reaches its end, as it would on a sound card.</summary>
    public void Finish(AudioVoice voice) => Stop(voice);

    /// <summary>Every voice's sound ends.</summary>
    public void FinishAll()
    {
        foreach (var c in m_channels)
        {
            c.Ended = true;
        }
    }

    /// <summary>How many times a clip (by file name without extension) was played.</summary>
    public int CountOf(string clipName)
    {
        int n = 0;
        foreach (var p in m_played)
        {
            if (string.Equals(p.ClipName, clipName, StringComparison.Ordinal))
            {
                n++;
            }
        }

        return n;
    }

    public void Clear() => m_played.Clear();

    public void Dispose()
    {
    }

    private Channel? Get(AudioVoice voice) =>
        voice.Channel >= 0 && voice.Channel < m_channels.Count && m_channels[voice.Channel].Generation == voice.Generation
            ? m_channels[voice.Channel] : null;

    private sealed class Channel(AudioClipHandle clip, float volume)
    {
        public AudioClipHandle Clip { get; private set; } = clip;

        /// <summary>Counts the voices the channel has carried, so that an old voice never reaches a new sound.</summary>
        public int Generation { get; private set; } = 1;

        public void Reuse(AudioClipHandle clip, float volume)
        {
            Clip = clip;
            Volume = volume;
            Paused = false;
            Ended = false;
            Generation++;
        }

        public float Volume { get; set; } = volume;

        public bool Paused { get; set; }

        public bool Ended { get; set; }
    }
}
