using Sinkball.Engine.Logging;
using Sinkball.Engine.Ui;
using Sinkball.Game.Core;
using Sinkball.Game.Economy;
using Sinkball.Game.Shop;
using Sinkball.Game.Ui;

namespace Sinkball.Game.Tests.Shop;

/// <summary>
/// The game with the shop one tap away: the shipped assets, or a copy of them with a skin sheet
/// of the test's own; coins, unlocked skins and the skin in use put in the store before start;
/// the draw's step count fixed when asked. Everything is pressed where it is on screen.
/// </summary>
internal sealed class ShopGame : IDisposable
{
    private readonly string? m_assets;

    public ShopGame(string? skinSheet = null, int coins = Constants.INIT_COIN, IEnumerable<string>? unlocked = null, string? useSkin = null, int? rollSteps = null)
    {
        if (skinSheet != null)
        {
            m_assets = CopyAssets(skinSheet);
        }

        Game = new GameTestHost(assetsRoot: m_assets, beforeBuild: _ =>
        {
            DataManager.CoinAmount = coins;
            foreach (var name in unlocked ?? Array.Empty<string>())
            {
                SkinDataManager.SetSkinUnlcok(name);
            }

            if (useSkin != null)
            {
                SkinDataManager.UseSkinName = useSkin;
            }
        });
        if (rollSteps != null)
        {
            Random = new FixedRandom(rollSteps.Value);
            Game.Host.Scene.Random = Random;
        }
    }

    public GameTestHost Game { get; }

    public FixedRandom? Random { get; }

    public SkinPanel? Panel { get; private set; }

    public int Clicks => Game.Host.Audio.Played.Count(p => p.ClipName == "ButtonClick");

    /// <summary>The positions the highlight ran over, in order, from the log.</summary>
    public List<int> Highlights => Game.Host.Log.Entries
        .Where(e => e.Level == LogLevel.Info && e.Message.StartsWith(SkinPanel.ROLL_LOG, StringComparison.Ordinal))
        .Select(e => int.Parse(e.Message[SkinPanel.ROLL_LOG.Length..], System.Globalization.CultureInfo.InvariantCulture))
        .ToList();

    /// <summary>Taps the shop button of the start screen and returns the shop that opened.</summary>
    public SkinPanel Open()
    {
        Game.Press(GameTestHost.ButtonIn(Game.Ui.mainUI, "SkinButton"));
        Panel = Game.Host.Scene.FindFirst<SkinPanel>() ?? throw new InvalidOperationException("the shop did not open");
        return Panel;
    }

    /// <summary>Opens the shop through the HUD's handler, as its button does, where the button is not on screen (during play).</summary>
    public SkinPanel OpenFromCode()
    {
        Game.Ui.OnBtnSkin();
        Game.Host.Step();
        Panel = Game.Host.Scene.FindFirst<SkinPanel>() ?? throw new InvalidOperationException("the shop did not open");
        return Panel;
    }

    public void PressRandom() => Game.Press(Panel!.unlockRandomBtn!);

    public void PressClose() => Game.Press(Panel!.closeBtn!);

    public void PressFreeCoins() => Game.Press(GameTestHost.ButtonIn(Panel!.SceneObject, "FreeCoinsButton"));

    public SkinItem Item(SkinType type, int position) => Panel!.ItemsOf(type)[position];

    /// <summary>Taps a cell where it is drawn (its page must be the one shown).</summary>
    public void Tap(SkinItem item) => Game.Press(item.m_btn!);

    /// <summary>Runs frames until the draw is over.</summary>
    public void FinishDraw() => Assert.True(Game.Host.StepUntil(() => !Panel!.IsRandomUnlocking(), 10f), "the draw did not end");

    public string BackgroundOf(SkinItem item) => item.m_bg!.Picture!;

    public void Dispose()
    {
        Game.Dispose();
        if (m_assets != null)
        {
            try
            {
                Directory.Delete(m_assets, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>The shipped assets in a folder of their own, with another skin sheet.</summary>
    private static string CopyAssets(string skinSheet)
    {
        var target = Path.Combine(Path.GetTempPath(), "sinkball-shop-" + Guid.NewGuid().ToString("N"));
        var source = GameTestHost.AssetsRoot;
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(target, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }

        File.WriteAllText(Path.Combine(target, "Sheets", "Skin.csv"), skinSheet);
        return target;
    }
}
