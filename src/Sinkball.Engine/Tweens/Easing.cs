/*
 * Turns linear progress into shaped progress with closed formulas that keep no state, so the same
 * curve and t give the same result. t is not clamped: a value outside 0..1 runs on along the
 * formula.
 */
namespace Sinkball.Engine.Tweens;

/// <summary>The easing curves: progress 0..1 in, shaped progress out (0 at 0, 1 at 1).</summary>
public static class Easing
{
    /// <summary>
    /// Sets how far the Back curves swing past their ends. InBack at 0.5 gives 0.25 * (1.35079 -
    /// 1.70158), about -0.088, so callers must accept results outside 0..1.
    /// </summary>
    private const float BackOvershoot = 1.70158f;

    public static float Evaluate(Ease ease, float t)
    {
        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return t * (2f - t);
            case Ease.InOutQuad:
                return t < 0.5f ? 2f * t * t : 1f - (2f * (1f - t) * (1f - t));
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
            {
                float u = 1f - t;
                return 1f - (u * u * u);
            }

            case Ease.InOutCubic:
            {
                // Both branches give 0.5 at the middle (4 * 0.125 and 1 - 4 * 0.125), so the value
                // does not jump there.
                if (t < 0.5f)
                {
                    return 4f * t * t * t;
                }

                float u = 1f - t;
                return 1f - (4f * u * u * u);
            }

            case Ease.InSine:
                return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.OutSine:
                return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.InOutSine:
                return 0.5f * (1f - MathF.Cos(t * MathF.PI));
            case Ease.InBack:
                return t * t * (((BackOvershoot + 1f) * t) - BackOvershoot);
            case Ease.OutBack:
            {
                float u = t - 1f;
                return 1f + (u * u * (((BackOvershoot + 1f) * u) + BackOvershoot));
            }

            case Ease.InOutBack:
            {
                const float s = BackOvershoot * 1.525f;
                if (t < 0.5f)
                {
                    float a = 2f * t;
                    return 0.5f * a * a * (((s + 1f) * a) - s);
                }

                // b runs from -1 to 0; at -1 the sum is -1 + 2, so this half starts at 0.5, where
                // the first ends.
                float b = (2f * t) - 2f;
                return 0.5f * ((b * b * (((s + 1f) * b) + s)) + 2f);
            }

            // A value without a case runs linear instead of throwing.
            default:
                return t;
        }
    }
}
