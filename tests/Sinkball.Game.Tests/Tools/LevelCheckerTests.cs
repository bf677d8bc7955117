using Sinkball.Game.Tools;

namespace Sinkball.Game.Tests.Tools;

public sealed class LevelCheckerTests
{
    [Fact]
    public void Every_shipped_level_can_be_won_and_from_level_4_some_order_loses()
    {
        var checker = new LevelChecker(GameTestHost.AssetsRoot);
        var output = new StringWriter();

        int exit = checker.Run(output);

        Assert.True(exit == 0, output.ToString());
        Assert.True(checker.Results.Count >= 40);
        Assert.All(checker.Results, r => Assert.True(r.WinningOrders > 0, LevelChecker.Describe(r)));
        Assert.All(checker.Results.Where(r => r.Level >= 4), r => Assert.True(r.WinningOrders < r.Orders, LevelChecker.Describe(r)));
        Assert.Contains("level 1: 1 shooters", output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Every_bad_file_and_sheet_problem_is_reported_not_only_the_first()
    {
        var root = Path.Combine(Path.GetTempPath(), "sinkball-check-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "Levels"));
            Directory.CreateDirectory(Path.Combine(root, "Sheets"));
            File.WriteAllText(Path.Combine(root, "Sheets", "LevelDesign.csv"), "LEVEL\n1\n2\n2\n");
            File.WriteAllText(Path.Combine(root, "Levels", "Level_1.json"), "{ \"cells\": [ \"A O\" ],\n \"shooters\": { \"A\": { \"balls\": 1, \"path\": [[2, 0]] } } }\n");
            File.WriteAllText(Path.Combine(root, "Levels", "Level_2.json"), "{ \"cells\": [\n \"A q O\" ] }");
            File.WriteAllText(Path.Combine(root, "Levels", "Level_3.json"), "{ broken");

            var checker = new LevelChecker(root);
            var output = new StringWriter();
            int exit = checker.Run(output);
            var text = output.ToString();

            Assert.Equal(1, exit);
            Assert.Contains("LevelDesign.csv:4", text, StringComparison.Ordinal);
            Assert.Contains("Level_2.json:2", text, StringComparison.Ordinal);
            Assert.Contains("Level_3.json:1", text, StringComparison.Ordinal);
            Assert.Contains("level 1: 1 shooters, 1 balls, 1 of 1 orders win", text, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}
