using System.Text;
using Sinkball.Engine.Assets;
using Sinkball.Engine.Audio;
using Sinkball.Engine.Logging;
using Sinkball.Game.Audio;

namespace Sinkball.Quality.Fuzzing.Targets;

/// <summary>The sound list, read as the sound manager reads it, against the shipped sounds.</summary>
internal sealed class SoundListTarget : IFuzzTarget
{
    private readonly Resources m_resources = new(QualityAssets.Root);
    private readonly EngineLog m_quiet = new(console: false);

    public string Name => "sound lists";

    public string FileName => "assets/Audio/AudioClipGroup.json";

    public bool HasLines => true;

    public IReadOnlyList<byte[]> Seeds { get; } = new[] { File.ReadAllBytes(QualityAssets.File("Audio/AudioClipGroup.json")) };

    public byte[] Mutate(Random random) => random.Next(3) == 0 ? Mutator.MutateGently(random, Seeds) : Mutator.Mutate(random, Seeds);

    public IReadOnlyList<string> Run(byte[] input)
    {
        var problems = new List<string>();
        var group = AudioClipGroup.Parse(Encoding.UTF8.GetString(input), FileName, Load, problems);

        // The manager asks for entries by index and by name; both must answer for any list.
        for (int i = -1; i <= group.audioClips.Count; i++)
        {
            _ = group.GetClipAtIndex(i);
        }

        _ = group.GetClipFromName("Win");
        return problems;
    }

    private AudioClip? Load(string path)
    {
        lock (m_resources)
        {
            return m_resources.FindFile(path, AudioClip.FileExtension) == null ? null : AudioClip.Load(m_resources, path, m_quiet);
        }
    }
}
