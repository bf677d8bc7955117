using Sinkball.Game.Board.LevelFiles;
using Sinkball.Game.Tests.Board;
using Sinkball.Game.Tools;

namespace Sinkball.Game.Tests.Tools;

public sealed class LevelStatsTests
{
    [Fact]
    public void The_figures_of_a_small_board_are_what_counting_by_hand_gives()
    {
        // A and B cross once, at the hole they share; B then A wins, A then B loses on the second shot.
        var stats = LevelStats.Of(5, TestBoards.Parse(TestBoards.Shared));

        Assert.Equal((2, 5, 5, 1, 1), (stats.Shooters, stats.Balls, stats.Holes, stats.Crossings, stats.SharedHoles));
        Assert.Equal((2L, 1L, 0L, 1L, 1), (stats.Orders, stats.WinningOrders, stats.FailsOnFirstShot, stats.FailsOnSecondShot, stats.WrongFirstShots));
        Assert.Equal(0.5, stats.WinShare);
        Assert.Equal(0.0, stats.LateShare);

        // 4 x log2(2) x (1 + 0) + 1 / 2 + 5 / 4
        Assert.Equal(5.8, stats.Difficulty);
    }

    public static TheoryData<int, int, int, int, int, long, long, long, double> KnownLevels() => new()
    {
        // level, shooters, balls, holes, crossings, winning orders, lost on shot 1, on shot 2, difficulty
        { 1, 1, 3, 3, 0, 1, 0, 0, 0.8 },
        { 3, 2, 4, 4, 1, 1, 0, 1, 5.5 },
        { 46, 6, 15, 15, 13, 54, 0, 48, 39.1 },   // the first six-shooter board
        { 53, 7, 17, 17, 11, 189, 0, 480, 45.8 }, // the first seven, a breather
        { 100, 7, 19, 19, 16, 2, 0, 120, 102.1 }, // the last and hardest
    };

    [Theory]
    [MemberData(nameof(KnownLevels))]
    public void A_shipped_level_has_its_known_ramp_figures(int number, int shooters, int balls, int holes, int crossings, long winning, long lostFirst, long lostSecond, double difficulty)
    {
        var stats = LevelStats.Of(number, LevelFileParser.Parse(LevelAssets.ReadLevel(number), LevelAssets.LevelFileName(number)));

        Assert.Equal((shooters, balls, holes, crossings), (stats.Shooters, stats.Balls, stats.Holes, stats.Crossings));
        Assert.Equal((winning, lostFirst, lostSecond), (stats.WinningOrders, stats.FailsOnFirstShot, stats.FailsOnSecondShot));
        Assert.Equal(difficulty, stats.Difficulty);
    }

    [Fact]
    public void The_catalogue_ramp_climbs_by_tens_with_a_breather_after_every_hard_stretch()
    {
        var report = new LevelStatsReport(GameTestHost.AssetsRoot);
        report.Measure();
        var output = new StringWriter();

        Assert.Equal(0, report.Write(output));
        Assert.Empty(report.DataErrors);
        Assert.Equal(100, report.Levels.Count);

        // Each ten levels from 11 on are harder on average than the ten before.
        var tens = report.Levels.GroupBy(l => (l.Level - 1) / 10).Select(g => g.Average(l => l.Difficulty)).ToList();
        for (int i = 2; i < tens.Count; i++)
        {
            Assert.True(tens[i] > tens[i - 1], $"levels {(i * 10) + 1} to {(i + 1) * 10} average {tens[i]:F1}, the ten before {tens[i - 1]:F1}");
        }

        // No climb runs longer than seven levels before an easier one.
        var breathers = LevelStatsReport.Breathers(report.Levels);
        var starts = breathers.Prepend(4).Append(report.Levels.Count + 1).ToList();
        for (int i = 1; i < starts.Count; i++)
        {
            Assert.True(starts[i] - starts[i - 1] <= 7, $"levels {starts[i - 1]} to {starts[i] - 1} climb with no breather");
        }

        Assert.Contains("difficulty = 4 x log2(orders / winning orders)", output.ToString(), StringComparison.Ordinal);
    }
}
