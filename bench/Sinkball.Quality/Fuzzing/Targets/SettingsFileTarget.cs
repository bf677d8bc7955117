using System.Text;
using Sinkball.Game.Services;

namespace Sinkball.Quality.Fuzzing.Targets;

/// <summary>A settings file of the services, read by its own reader; each is one entry of <see cref="FuzzTargets"/>.</summary>
internal sealed class SettingsFileTarget : IFuzzTarget
{
    private readonly Action<string, string> m_parse;

    /// <param name="name">What the run calls it.</param>
    /// <param name="asset">Its path under assets/, which is also the name its messages give it.</param>
    /// <param name="parse">The game's reader: takes the text and the file name, throws <see cref="SettingsFileException"/> when it cannot be used.</param>
    public SettingsFileTarget(string name, string asset, Action<string, string> parse)
    {
        Name = name;
        FileName = "assets/" + asset;
        m_parse = parse;
        Seeds = new[] { File.ReadAllBytes(QualityAssets.File(asset)) };
    }

    public string Name { get; }

    public string FileName { get; }

    public bool HasLines => true;

    public IReadOnlyList<byte[]> Seeds { get; }

    public byte[] Mutate(Random random) => random.Next(3) == 0 ? Mutator.MutateGently(random, Seeds) : Mutator.Mutate(random, Seeds);

    public IReadOnlyList<string> Run(byte[] input)
    {
        try
        {
            m_parse(Encoding.UTF8.GetString(input), FileName);
            return Array.Empty<string>();
        }
        catch (SettingsFileException e)
        {
            return new[] { e.Message };
        }
    }
}
