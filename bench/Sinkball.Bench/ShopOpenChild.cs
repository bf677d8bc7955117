using System.Diagnostics;
using System.Globalization;
using Sinkball.Engine.Ui;
using Sinkball.Game.Economy;
using Sinkball.Game.Shop;
using Sinkball.Game.Ui;

namespace Sinkball.Bench;

/// <summary>
/// Opening the shop in the real window host, in a process of its own: every skin unlocked (so
/// every cell shows a picture to make), the shop button clicked through the window's input,
/// and the time from the start of the frame that takes the click to the end of the first frame
/// shown with the shop and every one of its pictures; then the shop is closed and opened again,
/// when the pictures are made already; and, for scale, an ordinary frame of the open shop.
/// </summary>
internal static class ShopOpenChild
{
    private const int FirstPress = 60;
    private const int Close = 120;
    private const int SecondPress = 180;
    private const int Last = 240;

    public static int Run(string assetsRoot, int level, int width, int height)
    {
        using var game = new GameWindow(assetsRoot, level, width, height);
        var host = game.Host;
        var scene = game.Scene;
        var opens = new List<(double Ms, int Frames, double PrepareMs, double StepMs)>();
        long pressedAt = 0;
        long stepEnded = 0;
        int pressFrame = 0;
        int frame = 0;
        double prepareMs = 0;
        var steady = new List<double>();
        long lastShown = 0;
        host.BeforeFrame += f =>
        {
            frame = f;
            if (f == 1)
            {
                foreach (var skin in SkinManager.Instance.GetSkinList())
                {
                    SkinDataManager.SetSkinUnlcok(skin.name);
                }
            }

            if (f == FirstPress - 1 || f == SecondPress - 1)
            {
                var button = UIManager.Instance.mainUI!.GetComponentsInChildren<Button>().First(b => b.SceneObject.Name == "SkinButton");
                var centre = button.GetComponent<RectTransform>()!.ScreenRect.Center;
                scene.Input.QueuePointerDown(centre.X, centre.Y);
            }

            if (f == FirstPress || f == SecondPress)
            {
                var button = UIManager.Instance.mainUI!.GetComponentsInChildren<Button>().First(b => b.SceneObject.Name == "SkinButton");
                var centre = button.GetComponent<RectTransform>()!.ScreenRect.Center;
                scene.Input.QueuePointerUp(centre.X, centre.Y);
                pressedAt = Stopwatch.GetTimestamp();
                pressFrame = f;
                prepareMs = 0;
            }

            if (f == Close)
            {
                scene.FindFirst<SkinPanel>()?.OnBtnClose();
            }

            if (f == Last)
            {
                host.Quit();
            }
        };
        scene.FrameEnded += () =>
        {
            if (pressedAt != 0 && stepEnded == 0)
            {
                stepEnded = Stopwatch.GetTimestamp();
            }
        };
        host.AfterDraw += () =>
        {
            long now = Stopwatch.GetTimestamp();
            if (frame > SecondPress + 10 && lastShown != 0)
            {
                steady.Add(Stopwatch.GetElapsedTime(lastShown, now).TotalMilliseconds);
            }

            lastShown = now;
            if (pressedAt == 0)
            {
                return;
            }

            prepareMs += host.Ui.LastPrepareMilliseconds;
            var shop = scene.FindFirst<SkinPanel>();
            if (shop != null && AllPicturesReady(scene, host.Ui))
            {
                opens.Add((Stopwatch.GetElapsedTime(pressedAt).TotalMilliseconds, frame - pressFrame + 1, prepareMs, Stopwatch.GetElapsedTime(pressedAt, stepEnded).TotalMilliseconds));
                pressedAt = 0;
                stepEnded = 0;
            }
        };
        host.Run(scene);

        var c = CultureInfo.InvariantCulture;
        if (opens.Count != 2)
        {
            Console.Error.WriteLine($"the shop opened {opens.Count} times with all its pictures, not twice");
            return 1;
        }

        Console.WriteLine(string.Create(c, $"probe open-ms={opens[0].Ms:F2} open-frames={opens[0].Frames} open-prepare-ms={opens[0].PrepareMs:F2} open-step-ms={opens[0].StepMs:F2} reopen-step-ms={opens[1].StepMs:F2} reopen-ms={opens[1].Ms:F2} reopen-frames={opens[1].Frames} steady-frame-ms={Stats.Median(steady):F2} pictures={host.Ui.ModelPicturesMade} log-errors={game.ErrorCount}"));
        return 0;
    }

    /// <summary>Every picture of a model the scene's images have named is made, so the frame just shown had them all.</summary>
    private static bool AllPicturesReady(Engine.Scenes.Scene scene, Engine.Raylib.UiRenderer ui) => ui.ModelPicturesMade >= scene.Ui.ModelPictures.Count;
}
