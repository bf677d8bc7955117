/*
 * Checks the solver's state search against a slower count that plays the firing orders of a board
 * one by one. The theory feeds one parsed board to both sides and compares total orders, wins,
 * losses by shot, wrong first shots and the first winner, with BruteForce supplying the slow side
 * through the solver's own Solve and Play. The other tests pin how many states and shots the
 * search visits on seven independent shooters, and that the rules refuse a board of 17 shooters by
 * name.
 */
using Sinkball.Game.Board.LevelFiles;
using Sinkball.Game.Tests.Board;
using Sinkball.Game.Tools;

namespace Sinkball.Game.Tests.Tools;

public sealed class LevelSearchTests
{
    /// <summary>
    /// Keeps levels up to 4 and those leaving 3 when divided by 7, such as 10 and 17. Each level
    /// added costs a factorial number of plays in BruteForce: 5040 for seven shooters.
    /// </summary>
    public static TheoryData<string> Boards() => ["shared", "seven", .. LevelAssets.LevelNumbers().Where(n => n % 7 == 3 || n <= 4).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture))];

    /// <summary>The state search must count exactly what playing every order one by one counts.</summary>
    [Theory]
    [MemberData(nameof(Boards))]
    public void Counting_by_states_matches_playing_every_order(string board)
    {
        LevelFile level = board switch
        {
            "shared" => TestBoards.Parse(TestBoards.Shared),
            "seven" => TestBoards.Parse(TestBoards.SevenFree),
            _ => LevelFileParser.Parse(LevelAssets.ReadLevel(int.Parse(board, System.Globalization.CultureInfo.InvariantCulture)), board),
        };

        var search = LevelSolver.Search(level);
        var (wins, fails, wrongFirst, firstWinning) = BruteForce(level);

        Assert.Equal(Factorial(level.Shooters.Count), search.Orders);
        Assert.Equal(wins, search.WinningOrders);
        for (int shot = 1; shot <= level.Shooters.Count; shot++)
        {
            Assert.True(fails[shot] == search.FailsOnShot(shot), $"orders lost on shot {shot}: {fails[shot]} one by one, {search.FailsOnShot(shot)} by states");
        }

        Assert.Equal(wrongFirst, search.WrongFirstShots);
        Assert.Equal(firstWinning, search.Letters(search.FirstWinningOrder));
    }

    [Fact]
    public void Seven_free_shooters_are_searched_through_their_128_states_not_their_5040_orders()
    {
        var search = LevelSolver.Search(TestBoards.Parse(TestBoards.SevenFree));

        Assert.Equal(5040, search.WinningOrders);
        Assert.Equal(0, search.LosingOrders);
        Assert.Null(search.FirstLosingOrder);
        // A state is a set of fired shooters, so seven give 2^7 = 128. Each shooter is still
        // unfired in half of them, 64, which makes 448 shots.
        Assert.Equal(128, search.States);
        Assert.Equal(7 * 64, search.Shots); // every state, each shooter not fired in it
    }

    [Fact]
    public void A_board_too_large_to_search_is_refused_with_its_name()
    {
        // The letter O is left out because the cells use it for a hole.
        var letters = "ABCDEFGHIJKLMNPQR"; // 17 shooters
        var row = string.Join(' ', letters.Select(_ => "O"));
        var json = $$"""
            { "cells": [ "{{row}}", "{{string.Join(' ', letters.ToCharArray())}}" ],
              "shooters": { {{string.Join(", ", letters.Select((c, i) => $"\"{c}\": {{ \"balls\": 1, \"path\": [[{i}, -1]] }}"))}} } }
            """;
        var level = LevelFileParser.Parse(json, "Wide.json");

        // Parsing is done before this line, so the exception has to come from the rules and not
        // from the parser.
        var error = Assert.Throws<ArgumentException>(() => new LevelRules(level));

        Assert.Contains("Wide.json has 17 shooters", error.Message, StringComparison.Ordinal);
    }

    /// <summary>Every order played one by one with the solver's own play: wins, losses by shot, wrong first shots, the first winner.</summary>
    private static (long Wins, long[] Fails, int WrongFirst, string FirstWinning) BruteForce(LevelFile level)
    {
        int n = level.Shooters.Count;
        // Indexed by shot number from 1; slot 0 stays zero.
        var fails = new long[n + 1];
        long wins = 0;
        var winningStarts = new HashSet<int>();
        string first = string.Empty;
        foreach (var order in LevelSolver.Solve(level).Orders)
        {
            var play = LevelSolver.Play(level, order.Shooters);
            if (play.Won)
            {
                wins++;
                winningStarts.Add(order.Shooters[0]);
                // Keeps the first winner in the order Solve lists them, which has to be the order
                // the search reports.
                if (first.Length == 0)
                {
                    first = order.Ids;
                }

                continue;
            }

            var lostBall = play.Balls.FirstOrDefault(b => b.Hole == null);
            // The loss belongs to the shooter of the first ball without a hole: in order "BA", a
            // lost ball of A gives shot 2. If no ball lacks a hole, the default entry comes back
            // and the last shot is charged.
            int shot = lostBall.Shooter == default ? n : order.Ids.IndexOf(lostBall.Shooter, StringComparison.Ordinal) + 1;
            fails[shot]++;
        }

        // Shooters that start no winning order are wrong first shots: on the shared board only B
        // starts one, so 2 - 1 = 1.
        return (wins, fails, n - winningStarts.Count, first);
    }

    private static long Factorial(int n) => n <= 1 ? 1 : n * Factorial(n - 1);
}
