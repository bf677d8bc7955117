using Sinkball.Engine.Audio;

namespace Sinkball.Game.Audio;

/// <summary>One entry of the sound list: a sound, its name and its own volume. Compared by identity.</summary>
public sealed class AudioClipReference
{
    /// <summary>The sound; null when the entry has none (it then plays silently).</summary>
    public AudioClip? audioClip;

    public int id;

    public bool isMain;

    public string name;

    /// <summary>The sound's own volume factor, 0..1.</summary>
    public float volume;

    public AudioClipReference()
    {
        id = -1;
        name = string.Empty;
        volume = 1f;
    }

    public AudioClipReference(string s, int i)
    {
        name = s;
        id = i;
        volume = 1f;
        isMain = true;
    }

    public override string ToString() => $"{name} ({id})";
}
