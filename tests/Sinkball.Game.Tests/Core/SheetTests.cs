using Sinkball.Engine.Sheets;
using Sinkball.Game.Core.Sheets;
using Sinkball.Game.Tests.Board;

namespace Sinkball.Game.Tests.Core;

public sealed class SheetTests
{
    [Fact]
    public void The_level_design_sheet_loads_through_the_data_manager_in_sheet_order()
    {
        var table = new LevelDesign_Generated();
        var manager = new SheetDataManager([table]);

        // The callback gets a path without an extension and returns the CSV text, or null for a
        // path it doesn't know.
        manager.LoadAll(path => path == "Sheets/LevelDesign" ? "LEVEL\n3\n1\n2\n" : null);

        Assert.Equal(3, table.GetDataCount());
        Assert.Equal([3, 1, 2], table.elements.Select(row => row.LEVEL));
        Assert.Equal(1, table.GetData(1).LEVEL);
    }

    [Fact]
    public void A_bad_level_number_names_the_sheet_and_its_line()
    {
        var table = new LevelDesign_Generated();
        var manager = new SheetDataManager([table]);

        var exception = Assert.Throws<SheetException>(() => manager.LoadAll(_ => "LEVEL\n1\ntwo\n"));

        Assert.Equal("Sheets/LevelDesign.csv:3: 'two' in column LEVEL is not a whole number", Assert.Single(exception.Errors).ToString());
    }

    public static TheoryData<string, string[]> BadCatalogues() => new()
    {
        { Sheet(1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 5), ["LevelDesign.csv:13: level 5 is listed twice (first at line 6)"] },
        { Sheet(1, 2, 3, 6, 7, 8, 9, 10, 11, 12, 13), ["LevelDesign.csv:5: no row for levels 4 to 5"] },
        { Sheet(1, 2, 3, 4, 5, 6, 7, 8, 9, 10), ["LevelDesign.csv:11: the sheet has 10 rows; the catalogue needs at least 11"] },
        { Sheet(0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10), ["LevelDesign.csv:2: level 0 is not a level number"] },
        { Sheet(1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 2147483647), ["LevelDesign.csv:13: no row for levels 12 to 2147483646"] },
        {
            Sheet(1, 2, 2, 4, 5),
            [
                "LevelDesign.csv:4: level 2 is listed twice (first at line 3)",
                "LevelDesign.csv:5: no row for level 3",
                "LevelDesign.csv:6: the sheet has 5 rows",
            ]
        },
    };

    [Theory]
    [MemberData(nameof(BadCatalogues))]
    public void The_catalogue_check_names_the_line_of_each_fault(string csv, string[] expected)
    {
        var table = new LevelDesign_Generated();
        table.LoadFrom(csv, "LevelDesign.csv");

        IReadOnlyList<SheetError> errors = LevelCatalogueCheck.Validate(table);

        // The count is compared first, so an extra error fails the test. The texts are then
        // matched by their beginning, in order, which lets an expected entry leave out the end of
        // a message.
        Assert.Equal(expected.Length, errors.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.StartsWith(expected[i], errors[i].ToString(), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void The_shipped_sheet_lists_every_level_file_once_from_1_without_a_gap()
    {
        var table = new LevelDesign_Generated();
        table.LoadFrom(File.ReadAllText(LevelAssets.LevelDesignSheet), "LevelDesign.csv");

        // The check alone can't tell whether a level file is missing from the sheet, so the sorted
        // level numbers are also compared with those of the files.
        Assert.Empty(LevelCatalogueCheck.Validate(table));
        Assert.Equal(LevelAssets.LevelNumbers(), table.elements.Select(row => row.LEVEL).Order());
    }

    private static string Sheet(params int[] levels) => "LEVEL\n" + string.Join("\n", levels) + "\n";
}
