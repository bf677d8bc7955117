/*
 * Registers the coin-burst template with the resource registry and hands that same registry to the
 * shop's prefabs. BuildFlyCoin puts the coins under a root of zero size and gives that root a clip
 * player. The clip calls SampleBurst, which sets each child's place and scale from the time alone,
 * so nothing is remembered between samples.
 */
using System.Globalization;
using System.Numerics;
using Sinkball.Engine.Animation;
using Sinkball.Engine.Assets;
using Sinkball.Engine.Scenes;
using Sinkball.Engine.Ui;

namespace Sinkball.Game.Ui;

/// <summary>Interface templates built in code.</summary>
public static class UiPrefabs
{
    public const int FLY_COIN_COUNT = 8;
    public const float FLY_COIN_BURST = 0.35f;
    private const float BurstRadius = 170f;

    public static void Register(Resources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        resources.RegisterTemplate(UIManager.FLY_COIN_TEMPLATE, BuildFlyCoin);
        Shop.ShopPrefabs.Register(resources);
    }

    /// <summary>Coins that burst out of the reward in a ring, growing as they go; its children are the coins.</summary>
    private static SceneObject BuildFlyCoin(Scene scene)
    {
        var root = scene.CreateObject("FlyCoin");
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = Vector2.Zero;
        for (int i = 0; i < FLY_COIN_COUNT; i++)
        {
            var coin = UiKit.Node(scene, "Coin" + i.ToString(CultureInfo.InvariantCulture), root.Transform, UiKit.Middle, Vector2.Zero, new Vector2(84f, 84f));
            UiKit.Picture(coin, "Textures/UI/Coin", Vector4.One);
            // Matches the scale SampleBurst gives at time zero, so the coins do not jump in size
            // at the first sample.
            coin.Transform.LocalScale = new Vector3(0.4f, 0.4f, 1f);
        }

        var player = root.AddComponent<ClipPlayer>();
        player.Clip = new DelegateClip(FLY_COIN_BURST, false, SampleBurst);
        player.PlayOnEnable = true;
        return root;
    }

    private static void SampleBurst(SceneObject target, float time)
    {
        float t = Math.Clamp(time / FLY_COIN_BURST, 0f, 1f);
        // Cubic ease-out: at half the time t is 0.5 and eased is 0.875, so even coins are already
        // 148.75 out, odd ones 107.1, at scale 0.925.
        float eased = 1f - ((1f - t) * (1f - t) * (1f - t));
        var coins = target.Transform;
        // Every child counts as a coin, so anything else put under the root would be moved too.
        int count = coins.ChildCount;
        for (int i = 0; i < count; i++)
        {
            // A slightly uneven ring reads as a burst rather than a wheel.
            float angle = (i * MathF.Tau / count) + 0.3f;
            float reach = BurstRadius * (i % 2 == 0 ? 1f : 0.72f) * eased;
            var child = coins.GetChild(i);
            child.LocalPosition = new Vector3(MathF.Cos(angle) * reach, MathF.Sin(angle) * reach, 0f);
            float scale = 0.4f + (0.6f * eased);
            child.LocalScale = new Vector3(scale, scale, 1f);
        }
    }
}
