using Raylib_cs;
using Sinkball.Engine.Audio;
using Sinkball.Engine.Logging;
using RaylibApi = Raylib_cs.Raylib;

namespace Sinkball.Engine.Raylib;

/// <summary>
/// Sounds through Raylib's audio device. Each clip gets a few voices (the sound and aliases of
/// it that share its samples), so quick repeats of one sound overlap instead of cutting each
/// other off; when all are busy the one started longest ago is reused.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    /// <summary>How many plays of one clip can be heard at once.</summary>
    public const int VoicesPerClip = 4;

    private readonly Dictionary<string, AudioClipHandle> m_byPath = new(StringComparer.Ordinal);
    private readonly List<Channel[]> m_clipChannels = new();
    private readonly List<Channel> m_channels = new();
    private long m_playCounter;
    private bool m_disposed;

    private RaylibAudioDevice()
    {
    }

    /// <summary>
    /// Opens the sound card. Without one, says so in one warning line and returns a silent
    /// device, so the game runs the same either way.
    /// </summary>
    public static IAudioDevice Open(EngineLog? log = null)
    {
        log ??= Log.Current;

        // Raylib and ALSA report a missing device in several lines of their own; ours is the one that counts.
        AlsaMessages.Mute();
        RaylibApi.SetTraceLogLevel(TraceLogLevel.None);
        RaylibApi.InitAudioDevice();
        RaylibApi.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!RaylibApi.IsAudioDeviceReady())
        {
            log.Warning("no sound device: running silent");
            return new SilentAudioDevice();
        }

        return new RaylibAudioDevice();
    }

    public AudioClipHandle? LoadClip(string filePath)
    {
        ArgumentNullException.ThrowIfNull(filePath);
        ObjectDisposedException.ThrowIf(m_disposed, this);
        var full = Path.GetFullPath(filePath);
        if (m_byPath.TryGetValue(full, out var known))
        {
            return known;
        }

        if (!File.Exists(full))
        {
            return null;
        }

        var sound = RaylibApi.LoadSound(full);
        if (!RaylibApi.IsSoundValid(sound))
        {
            return null;
        }

        var channels = new Channel[VoicesPerClip];
        for (int i = 0; i < channels.Length; i++)
        {
            var voice = i == 0 ? sound : RaylibApi.LoadSoundAlias(sound);
            channels[i] = new Channel(voice, m_channels.Count, isAlias: i > 0);
            m_channels.Add(channels[i]);
        }

        var clip = new AudioClipHandle(full, m_clipChannels.Count);
        m_clipChannels.Add(channels);
        m_byPath[full] = clip;
        return clip;
    }

    public AudioVoice Play(AudioClipHandle clip, float volume)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (m_disposed || clip.Id < 0 || clip.Id >= m_clipChannels.Count || !ReferenceEquals(m_byPath.GetValueOrDefault(clip.FilePath), clip))
        {
            return AudioVoice.None;
        }

        var channels = m_clipChannels[clip.Id];
        Channel? chosen = null;
        foreach (var c in channels)
        {
            if (!c.Paused && !RaylibApi.IsSoundPlaying(c.Sound))
            {
                chosen = c;
                break;
            }

            if (chosen == null || c.StartedAt < chosen.StartedAt)
            {
                chosen = c;
            }
        }

        var channel = chosen!;
        RaylibApi.StopSound(channel.Sound);
        channel.Generation++;
        channel.Paused = false;
        channel.StartedAt = ++m_playCounter;
        RaylibApi.SetSoundVolume(channel.Sound, Math.Clamp(volume, 0f, 1f));
        RaylibApi.PlaySound(channel.Sound);
        return new AudioVoice(channel.Index, channel.Generation);
    }

    public bool IsPlaying(AudioVoice voice) =>
        Get(voice) is { } c && (c.Paused || RaylibApi.IsSoundPlaying(c.Sound));

    public void Stop(AudioVoice voice)
    {
        if (Get(voice) is { } c)
        {
            RaylibApi.StopSound(c.Sound);
            c.Paused = false;
            c.Generation++;
        }
    }

    public void Pause(AudioVoice voice)
    {
        if (Get(voice) is { Paused: false } c && RaylibApi.IsSoundPlaying(c.Sound))
        {
            RaylibApi.PauseSound(c.Sound);
            c.Paused = true;
        }
    }

    public void Resume(AudioVoice voice)
    {
        if (Get(voice) is { Paused: true } c)
        {
            RaylibApi.ResumeSound(c.Sound);
            c.Paused = false;
        }
    }

    public void SetVolume(AudioVoice voice, float volume)
    {
        if (Get(voice) is { } c)
        {
            RaylibApi.SetSoundVolume(c.Sound, Math.Clamp(volume, 0f, 1f));
        }
    }

    public void Dispose()
    {
        if (m_disposed)
        {
            return;
        }

        m_disposed = true;

        // Aliases share their source's samples, so they go first.
        foreach (var c in m_channels)
        {
            if (c.IsAlias)
            {
                RaylibApi.StopSound(c.Sound);
                RaylibApi.UnloadSoundAlias(c.Sound);
            }
        }

        foreach (var c in m_channels)
        {
            if (!c.IsAlias)
            {
                RaylibApi.StopSound(c.Sound);
                RaylibApi.UnloadSound(c.Sound);
            }
        }

        m_channels.Clear();
        m_clipChannels.Clear();
        m_byPath.Clear();
        RaylibApi.CloseAudioDevice();
    }

    private Channel? Get(AudioVoice voice)
    {
        if (m_disposed || voice.Channel < 0 || voice.Channel >= m_channels.Count)
        {
            return null;
        }

        var c = m_channels[voice.Channel];
        return c.Generation == voice.Generation ? c : null;
    }

    private sealed class Channel(Sound sound, int index, bool isAlias)
    {
        public Sound Sound { get; } = sound;

        public int Index { get; } = index;

        public bool IsAlias { get; } = isAlias;

        public int Generation { get; set; }

        public bool Paused { get; set; }

        public long StartedAt { get; set; }
    }
}
