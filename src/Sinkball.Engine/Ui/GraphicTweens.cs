using System.Numerics;

namespace Sinkball.Engine.Ui;

/// <summary>Tweens of a graphic's colour; the graphic is the tween's target.</summary>
public static class GraphicTweens
{
    public static Tweens.Tween TweenColor(this Graphic graphic, Vector4 target, float duration)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        return graphic.Scene.Tweens.TweenVector4(graphic, () => graphic.Color, v => graphic.Color = v, target, duration);
    }

    /// <summary>Fades the alpha only; red, green and blue stay free for others to change.</summary>
    public static Tweens.Tween TweenAlpha(this Graphic graphic, float target, float duration)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        return graphic.Scene.Tweens.TweenFloat(graphic, () => graphic.Color.W, v => graphic.Color = graphic.Color with { W = v }, target, duration);
    }
}
