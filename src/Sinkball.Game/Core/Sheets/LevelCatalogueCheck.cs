using Sinkball.Engine.Sheets;

namespace Sinkball.Game.Core.Sheets;

/// <summary>
/// Checks that the level design sheet can serve as the catalogue: the rows carry the numbers
/// 1 to N, each once, and N is at least <see cref="MIN_LEVEL_COUNT"/>, since play past the end
/// wraps over the levels from 11 on and needs at least one of them.
/// </summary>
public static class LevelCatalogueCheck
{
    public const int MIN_LEVEL_COUNT = 11;

    public static IReadOnlyList<SheetError> Validate(LevelDesign_Generated table)
    {
        ArgumentNullException.ThrowIfNull(table);
        string fileName = table.FileName.Length > 0 ? table.FileName : LevelDesign_Generated.RESOURCE_PATH + ".csv";
        var errors = new List<SheetError>();
        int count = table.GetDataCount();

        // The line of the first row of each number; later rows with the same number repeat it.
        var firstLine = new Dictionary<int, int>();
        for (int i = 0; i < count; i++)
        {
            int level = table.GetData(i).LEVEL;
            int line = table.GetLine(i);
            if (level < 1)
            {
                errors.Add(new SheetError(fileName, line, $"level {level} is not a level number: numbers start at 1"));
            }
            else if (firstLine.TryGetValue(level, out int earlier))
            {
                errors.Add(new SheetError(fileName, line, $"level {level} is listed twice (first at line {earlier})"));
            }
            else
            {
                firstLine.Add(level, line);
            }
        }

        // A run of missing numbers is reported once, at the row with the next higher number,
        // where the gap shows. The numbers are walked in order, not counted up to the largest,
        // which may be as large as an integer goes.
        var numbers = new List<int>(firstLine.Keys);
        numbers.Sort();
        long expected = 1;
        foreach (int number in numbers)
        {
            if (number > expected)
            {
                string missing = number - expected == 1 ? $"level {expected}" : $"levels {expected} to {number - 1}";
                errors.Add(new SheetError(fileName, firstLine[number], $"no row for {missing}: the levels must run from 1 without a gap"));
            }

            expected = number + 1L;
        }

        if (count < MIN_LEVEL_COUNT)
        {
            int line = count > 0 ? table.GetLine(count - 1) : 1;
            errors.Add(new SheetError(fileName, line, $"the sheet has {count} rows; the catalogue needs at least {MIN_LEVEL_COUNT}"));
        }

        return errors;
    }
}
