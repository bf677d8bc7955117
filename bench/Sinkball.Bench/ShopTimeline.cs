using System.Numerics;
using Sinkball.Engine.Maths;
using Sinkball.Engine.Scenes;
using Sinkball.Engine.Ui;
using Sinkball.Game.Core;
using Sinkball.Game.Economy;
using Sinkball.Game.Shop;
using Sinkball.Game.Ui;

namespace Sinkball.Bench;

/// <summary>
/// The shop benchmarks' play, the same in the window and in the recording for the direct side:
/// coins in the store and a few skins of each page unlocked, the shop opened on the start
/// screen, a warm-up draw and drag (so every picture, text size and wait exists), then the
/// measured window: the frames of a second draw, or of a drag of the pages back and forth.
/// The draw's step count comes from a seeded source, so both sides draw the same.
/// </summary>
internal sealed class ShopTimeline : IFrameTimeline
{
    public const int OpenFrame = 20;
    private const int WarmDrawFrame = 60;
    private const int WarmDragFrame = 240;
    private const int MeasureFrom = 420;
    private const int MeasuredFrames = 80;
    private const float DragReach = 0.4f;

    private static readonly string[] s_unlocked = { "Cherry", "Ocean", "Zebra", "Melon", "Saturn", "King", "Orbit", "Ember" };

    private readonly ShopActivity m_activity;
    private SkinPanel? m_shop;
    private Vector2 m_grab;

    public ShopTimeline(ShopActivity activity) => m_activity = activity;

    public bool Measuring { get; private set; }

    public bool Done { get; private set; }

    public int Balls => 0;

    public void BeforeStep(int frame)
    {
        var scene = Scene.Active ?? throw new InvalidOperationException("no scene");
        if (frame == 1)
        {
            scene.Random = new SeededRandom(2024);
            DataManager.CoinAmount = 100_000;
            foreach (var name in s_unlocked)
            {
                SkinDataManager.SetSkinUnlcok(name);
            }
        }

        if (frame == OpenFrame)
        {
            UIManager.Instance.OnBtnSkin();
        }

        m_shop ??= scene.FindFirst<SkinPanel>();
        var input = scene.Input;
        if (frame == WarmDrawFrame || (m_activity == ShopActivity.Draw && frame == MeasureFrom))
        {
            m_shop?.OnBtnRandomUnlockSkin();
        }

        // A drag: down on the page tray, then a steady sway of the pointer, then up.
        int dragStart = m_activity == ShopActivity.Drag && frame >= MeasureFrom ? MeasureFrom : WarmDragFrame;
        int into = frame - dragStart;
        if (m_shop?.pageScrollView != null && into >= 0 && into <= MeasuredFrames + 1)
        {
            var tray = m_shop.pageScrollView.GetComponent<RectTransform>()!.ScreenRect;
            if (into == 0)
            {
                m_grab = tray.Center;
                input.QueuePointerDown(m_grab.X, m_grab.Y);
            }
            else if (into <= MeasuredFrames)
            {
                float sway = MathF.Sin(into * MathF.Tau / MeasuredFrames) * tray.Width * DragReach;
                input.QueuePointerMove(m_grab.X - sway, m_grab.Y);
            }
            else
            {
                input.QueuePointerUp(m_grab.X, m_grab.Y);
            }
        }

        Measuring = frame > MeasureFrom + 4 && frame <= MeasureFrom + 4 + MeasuredFrames;
        Done = frame > MeasureFrom + 4 + MeasuredFrames;
        if (Measuring && m_activity == ShopActivity.Draw && m_shop != null && !m_shop.IsRandomUnlocking())
        {
            throw new InvalidOperationException($"the draw ended before frame {frame}: the measured window is not all drawing");
        }
    }
}
