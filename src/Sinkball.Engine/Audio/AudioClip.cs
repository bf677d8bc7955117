using System.Runtime.CompilerServices;
using Sinkball.Engine.Assets;
using Sinkball.Engine.Logging;

namespace Sinkball.Engine.Audio;

/// <summary>
/// A sound asset loaded by resource path ("Audio/ButtonClick" is assets/Audio/ButtonClick.wav).
/// It knows its file; the samples go into whichever device plays it first, once per device, so
/// a clip loaded before the window opened its sound card still plays through it.
/// </summary>
public sealed class AudioClip
{
    public const string FileExtension = ".wav";

    // Clips are shared per resource set: a path is looked up (and a missing one reported) once.
    private static readonly ConditionalWeakTable<Resources, Dictionary<string, AudioClip?>> s_loaded = new();

    private readonly EngineLog m_log;
    private Loaded? m_loaded;

    private AudioClip(string resourcePath, string filePath, EngineLog log)
    {
        ResourcePath = resourcePath;
        FilePath = filePath;
        m_log = log;
    }

    /// <summary>The path it was loaded by ("Audio/Win").</summary>
    public string ResourcePath { get; }

    public string FilePath { get; }

    /// <summary>The last part of the resource path ("Win"), as the device reports it too.</summary>
    public string Name => Path.GetFileNameWithoutExtension(FilePath);

    /// <summary>
    /// The clip at a resource path, the same object for every load from the same resources; null
    /// when there is no such sound, which is logged once with the file that was looked for.
    /// </summary>
    public static AudioClip? Load(Resources resources, string path, EngineLog? log = null)
    {
        ArgumentNullException.ThrowIfNull(resources);
        Resources.ValidatePath(path);
        var known = s_loaded.GetValue(resources, static _ => new Dictionary<string, AudioClip?>(StringComparer.Ordinal));
        if (known.TryGetValue(path, out var clip))
        {
            return clip;
        }

        log ??= Log.Current;
        var file = resources.FindFile(path, FileExtension);
        if (file == null)
        {
            string where = resources.AssetsRoot == null
                ? "there is no assets folder"
                : "no file " + Path.Combine(resources.AssetsRoot, path + FileExtension);
            log.Warning($"sound '{path}' not found ({where}): it stays silent");
        }
        else
        {
            clip = new AudioClip(path, file, log);
        }

        known[path] = clip;
        return clip;
    }

    public override string ToString() => ResourcePath;

    /// <summary>The clip's samples in a device, loaded on first use there; null when the device cannot read the file.</summary>
    internal AudioClipHandle? HandleFor(IAudioDevice device)
    {
        var loaded = m_loaded;
        if (loaded == null || !ReferenceEquals(loaded.Device, device))
        {
            var handle = device.LoadClip(FilePath);
            if (handle == null)
            {
                m_log.Warning($"sound file {FilePath} could not be read: '{ResourcePath}' stays silent");
            }

            loaded = new Loaded(device, handle);
            m_loaded = loaded;
        }

        return loaded.Handle;
    }

    // Device and handle change together, so they are swapped as one.
    private sealed record Loaded(IAudioDevice Device, AudioClipHandle? Handle);
}
