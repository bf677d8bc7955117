using System.Numerics;
using Sinkball.Engine.Scenes;

namespace Sinkball.Engine.Ui;

/// <summary>
/// Scales a canvas from the resolution its layout was made for to the screen. The width and
/// height ratios are blended logarithmically by <see cref="MatchWidthOrHeight"/> (0 fits the
/// width, 1 the height, 0.5 halfway in powers of two), so a change of either ratio counts the
/// same whichever way it goes. Changes take effect at once.
/// </summary>
public sealed class CanvasScaler : Component
{
    private Vector2 m_referenceResolution = new(1080f, 1920f);
    private float m_match;

    public Vector2 ReferenceResolution
    {
        get => m_referenceResolution;
        set
        {
            if (m_referenceResolution == value)
            {
                return;
            }

            m_referenceResolution = value;
            Notify();
        }
    }

    /// <summary>0 fits the width, 1 fits the height; kept within 0..1.</summary>
    public float MatchWidthOrHeight
    {
        get => m_match;
        set
        {
            value = Math.Clamp(value, 0f, 1f);
            if (m_match == value)
            {
                return;
            }

            m_match = value;
            Notify();
        }
    }

    /// <summary>Screen pixels per reference pixel on the current screen.</summary>
    public float ScaleFactor => SceneObject == null
        ? 1f
        : Compute(new Vector2(Scene.Screen.Width, Scene.Screen.Height), m_referenceResolution, m_match);

    /// <summary>The scale for a screen size, a reference resolution and a match value.</summary>
    public static float Compute(Vector2 screen, Vector2 reference, float match)
    {
        if (reference.X <= 0f || reference.Y <= 0f || screen.X <= 0f || screen.Y <= 0f)
        {
            return 1f;
        }

        float byWidth = MathF.Log2(screen.X / reference.X);
        float byHeight = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2f, byWidth + ((byHeight - byWidth) * Math.Clamp(match, 0f, 1f)));
    }

    protected internal override void OnEnable() => Notify();

    protected internal override void OnDisable() => Notify();

    private void Notify()
    {
        if (SceneObject != null && IsCreated)
        {
            GetComponent<Canvas>()?.Relayout();
        }
    }
}
