/*
 * Feeds fuzzed bytes to the level sheet reader and, when they load, hands the filled table to
 * LevelCatalogueCheck. Either stage gives its complaints as strings, so an empty list means the
 * input was accepted, while an exception other than SheetException leaves Run.
 */
using System.Text;
using Sinkball.Engine.Sheets;
using Sinkball.Game.Core.Sheets;

namespace Sinkball.Quality.Fuzzing.Targets;

/// <summary>The level design sheet: read by the sheet reader, then checked as a catalogue.</summary>
internal sealed class LevelSheetTarget : IFuzzTarget
{
    public string Name => "level sheets";

    public string FileName => "assets/Sheets/LevelDesign.csv";

    public bool HasLines => true;

    public IReadOnlyList<byte[]> Seeds { get; } = new[] { File.ReadAllBytes(QualityAssets.File("Sheets/LevelDesign.csv")) };

    public byte[] Mutate(Random random) => random.Next(3) == 0 ? Mutator.MutateGently(random, Seeds) : Mutator.Mutate(random, Seeds);

    public IReadOnlyList<string> Run(byte[] input)
    {
        var table = new LevelDesign_Generated();
        try
        {
            // GetString turns invalid UTF-8 into replacement characters, so broken bytes still
            // reach the reader.
            table.LoadFrom(Encoding.UTF8.GetString(input), FileName);
        }
        catch (SheetException e)
        {
            return e.Errors.Select(x => x.ToString()).ToArray();
        }

        return LevelCatalogueCheck.Validate(table).Select(x => x.ToString()).ToArray();
    }
}
