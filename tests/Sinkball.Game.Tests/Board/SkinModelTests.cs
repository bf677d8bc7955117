/*
 * Checks ball skins from three sides: the shipped models and shop pictures, the way balls on a
 * board take a skin, and the checker tool that validates the skin sheet against the assets. The
 * board tests share one level with a single three-ball shooter, and may set the skin in use before
 * the board is built. The checker tests build no game: they run over the real assets folder, or
 * over a temporary copy damaged on purpose, and read the result from the return value, the problem
 * list and the printed summary.
 */
using System.Numerics;
using Sinkball.Engine.Logging;
using Sinkball.Engine.Rendering;
using Sinkball.Game.Board;
using Sinkball.Game.Board.Skins;
using Sinkball.Game.Economy;
using Sinkball.Game.Tools;

namespace Sinkball.Game.Tests.Board;

public sealed class SkinModelTests
{
    // One shooter of three balls with a long straight run before its holes.
    private const string LongRun = """
        {
          "cells": [
            "# O #",
            "# O #",
            "# O #",
            "# . #",
            "# . #",
            "# . #",
            "# A #"
          ],
          "shooters": { "A": { "balls": 3, "path": [[1, -1]] } }
        }
        """;

    private static GameTestHost Game(string? useSkin = null) =>
        new(boards: new Dictionary<int, string> { [1] = LongRun }, beforeBuild: _ =>
        {
            if (useSkin != null)
            {
                // Set before the board is built, so the balls take this skin as they are made and
                // not through ChangeSkin. With null the saved choice is left alone.
                SkinDataManager.UseSkinName = useSkin;
            }
        });

    [Fact]
    public void Every_shipped_skin_has_its_own_model_and_a_shop_picture_made_from_that_very_model()
    {
        using var game = Game();
        var resources = game.Host.Scene.Resources;
        var skins = SkinManager.Instance.GetSkinList();
        Assert.True(skins.Count >= 18);
        Assert.All(SkinManager.skinTypes, t => Assert.True(SkinManager.Instance.GetSkinListByType(t)!.Count >= 6));
        var looks = new HashSet<string>(StringComparer.Ordinal);
        foreach (var skin in skins)
        {
            var picture = resources.FindModelPicture(SkinPaths.PICTURE_PREFIX + skin.name);
            Assert.NotNull(picture);
            // The picture names the template it is made from, so a picture of some other skin's
            // model fails here even if it exists.
            Assert.Equal(SkinPaths.MODEL_PREFIX + skin.name, picture.ModelTemplate);

            // What a model is made of, as a rough fingerprint: no two skins may look alike.
            var model = game.Host.Scene.Instantiate(SkinPaths.MODEL_PREFIX + skin.name);
            var shapes = model.GetComponentsInChildren<ShapeRenderer>(includeInactive: true);
            Assert.NotEmpty(shapes);
            // The renderer on the model's root is the ball itself. Size holds the full width,
            // hence twice the radius, and a body of another size would not match the ball that the
            // board rolls.
            var body = model.GetComponent<ShapeRenderer>()!;
            Assert.Equal((Shape.Sphere, new Vector3(BoardLook.BALL_RADIUS * 2f)), (body.Shape, body.Size));
            // Built from shape, size, colour, texture and metallic value of each part in order.
            // Where parts sit is left out, so two skins that differ only in placement count as
            // alike.
            var fingerprint = string.Join(";", shapes.Select(s => $"{s.Shape}{s.Size}{s.Material.Color}{s.Material.TexturePath}{s.Material.Metallic}"));
            Assert.True(looks.Add(fingerprint), $"skin {skin.name} looks like another");
            // Removed before the next skin, so that the scene does not fill with one model per
            // pass.
            model.Destroy();
        }
    }

    [Fact]
    public void A_skin_without_a_model_rolls_as_classic_with_one_warning_for_the_whole_board()
    {
        using var game = Game(useSkin: "Ghost");
        game.Host.Step();
        var balls = game.Shooter('A').GetBalls();
        Assert.Equal(SkinConstants.DEFAULT_SKIN_NAME, balls[0].SkinModel!.Name);

        // Every ball follows a change, those still waiting in the shooter too, and one warning serves the board.
        SkinManager.Instance.ChangeSkin("Spectre");
        Assert.Equal(3, balls.Count);
        Assert.All(balls, b => Assert.Equal(SkinConstants.DEFAULT_SKIN_NAME, b.SkinModel!.Name));
        // Single demands exactly one match: three balls ask for the missing model, yet the log may
        // hold one warning for that name. Each new missing name gets its own.
        Assert.Single(game.Host.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("'Ghost' has no model", StringComparison.Ordinal));
        Assert.Single(game.Host.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("'Spectre' has no model", StringComparison.Ordinal));

        // A name that would leave the assets is no model either.
        SkinManager.Instance.ChangeSkin("../Ball");
        Assert.All(balls, b => Assert.Equal(SkinConstants.DEFAULT_SKIN_NAME, b.SkinModel!.Name));
        Assert.DoesNotContain(game.Host.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_legendary_skin_moves_its_parts_but_the_ball_rolls_exactly_as_the_classic_one()
    {
        (List<Vector3> Path, List<Quaternion> Roll, List<Vector3> CrownUp, List<float> Jewel) Run(string skin)
        {
            // Each run has its own game, disposed when the run returns, so what is compared
            // afterwards has to be copied out as plain values frame by frame.
            using var game = Game(skin);
            game.Tap(game.Shooter('A'));
            var ball = game.Shooter('A').GetBalls()[0];
            var path = new List<Vector3>();
            var roll = new List<Quaternion>();
            var up = new List<Vector3>();
            var jewel = new List<float>();
            for (int i = 0; i < 40; i++)
            {
                game.Host.Step();
                path.Add(ball.Transform.Position);
                roll.Add(ball.model!.Transform.LocalRotation);
                var band = ball.SkinModel!.GetComponentsInChildren<ShapeRenderer>().FirstOrDefault(r => r.SceneObject.Name == "Band");
                // A skin with no Band records zero, which lets Classic run through the same loop.
                // For King a zero would fail the upright check below, so a missing crown cannot
                // slip through.
                up.Add(band?.Transform.Up ?? Vector3.Zero);
                jewel.Add(ball.SkinModel.GetComponentsInChildren<SkinMotion>().FirstOrDefault()?.Transform.LocalScale.X ?? 0f);
            }

            return (path, roll, up, jewel);
        }

        var classic = Run("Classic");
        var king = Run("King");
        // Compared exactly, with no tolerance: a skin whose moving parts nudged the ball in even
        // one of the 40 frames would fail.
        Assert.Equal(classic.Path, king.Path);
        Assert.Equal(classic.Roll, king.Roll);
        // W is the cosine of half the angle, so below 0.9 means turned by more than about 52
        // degrees. This rules out two runs that agree only because neither ball rolled.
        Assert.Contains(classic.Roll, r => Math.Abs(r.W) < 0.9f);

        // The crown stays upright on the rolling ball, and its jewel pulses.
        Assert.All(king.CrownUp, u => Assert.True(Vector3.Dot(u, Vector3.UnitY) > 0.999f, $"crown up {u}"));
        // Without a SkinMotion part every sample is 0 and the spread is 0, so this also proves
        // that the part exists.
        Assert.True(king.Jewel.Max() - king.Jewel.Min() > 0.1f);
    }

    [Fact]
    public void The_skin_check_passes_the_shipped_skins()
    {
        var checker = new SkinChecker(GameTestHost.AssetsRoot);
        var output = new StringWriter();
        // The return value is an exit code, not a count: 0 here, and 1 in the test below although
        // it finds eight problems. The output serves as the failure message.
        Assert.True(checker.Run(output) == 0, output.ToString());
        Assert.True(checker.Skins.Count >= 18);
        Assert.EndsWith($"{checker.Skins.Count} skins checked, each has a model and a picture" + Environment.NewLine, output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_skin_check_reports_every_problem_with_its_file_and_line()
    {
        var root = Path.Combine(Path.GetTempPath(), "sinkball-skincheck-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Only pictures are copied, under the same relative paths. The skin sheet is written
            // below, so its rows and line numbers are under the test's control.
            foreach (var file in Directory.EnumerateFiles(GameTestHost.AssetsRoot, "*.png", SearchOption.AllDirectories))
            {
                var to = Path.Combine(root, Path.GetRelativePath(GameTestHost.AssetsRoot, file));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(file, to);
            }

            // The Zebra row stays in the sheet while its pattern goes, so the fault must be found
            // through the model that uses the texture.
            File.Delete(Path.Combine(root, "Textures", "Skin", "Patterns", "Zebra.png"));
            File.Delete(Path.Combine(root, "Textures", "Skin", "UI", "ItemSelectedBg.png"));
            Directory.CreateDirectory(Path.Combine(root, "Sheets"));
            File.WriteAllText(Path.Combine(root, "Sheets", "Skin.csv"), "ID,Name,Type\n1,Cherry,0\n2,Ghost,1\n3,Zebra,2\n4,Cherry,1\n5,Bad,4\n6,a/b,0\n");

            var checker = new SkinChecker(root);
            var output = new StringWriter();
            Assert.Equal(1, checker.Run(output));
            var problems = checker.Problems;
            Assert.Contains(problems, p => p.StartsWith("assets/Sheets/Skin.csv:3: skin 'Ghost' has no model", StringComparison.Ordinal));
            Assert.Contains(problems, p => p.StartsWith("assets/Sheets/Skin.csv:3: skin 'Ghost' has no shop picture", StringComparison.Ordinal));
            Assert.Contains(problems, p => p.StartsWith("assets/Sheets/Skin.csv:4: the model of skin 'Zebra' names the pattern Textures/Skin/Patterns/Zebra", StringComparison.Ordinal));
            Assert.Contains(problems, p => p.StartsWith("assets/Sheets/Skin.csv:5: the name 'Cherry' is taken", StringComparison.Ordinal));
            Assert.Contains(problems, p => p.StartsWith("assets/Sheets/Skin.csv:6: type 4", StringComparison.Ordinal));
            Assert.Contains(problems, p => p.StartsWith("assets/Sheets/Skin.csv:7: the name 'a/b' has a slash", StringComparison.Ordinal));
            Assert.Contains(problems, p => p.Contains("no row for 'Classic'", StringComparison.Ordinal));
            Assert.Contains(problems, p => p.StartsWith("assets/Textures/Skin/UI/ItemSelectedBg.png: missing", StringComparison.Ordinal));
            // Two for Ghost, then one each for the pattern, the repeated name, the type, the
            // slash, the absent Classic and the deleted background. The exact count also proves
            // that nothing else is reported.
            Assert.Equal(8, problems.Count);
            // Six rows count as 3 skins: Cherry, Ghost and Zebra. The rows with a repeated name, a
            // bad type or a slash are left out.
            Assert.Contains("3 skins checked, 8 problems", output.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
