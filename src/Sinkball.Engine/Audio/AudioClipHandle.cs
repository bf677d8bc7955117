namespace Sinkball.Engine.Audio;

/// <summary>A sound loaded into an audio device; valid only with the device that loaded it.</summary>
public sealed class AudioClipHandle
{
    public AudioClipHandle(string filePath, int id)
    {
        FilePath = filePath;
        Id = id;
    }

    public string FilePath { get; }

    /// <summary>The device's own number for the clip.</summary>
    public int Id { get; }

    /// <summary>The file name without folder or extension ("BallIntoHole"), for logs and tests.</summary>
    public string Name => Path.GetFileNameWithoutExtension(FilePath);

    public override string ToString() => Name;
}
