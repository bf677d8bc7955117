using System.Numerics;
using Sinkball.Engine.Rendering;
using Sinkball.Engine.Scenes;

namespace Sinkball.Game.Board.Skins;

/// <summary>
/// A legendary skin's own movement on one of its parts, in a smooth loop: it swells and
/// shrinks, fades in and out (its shapes' materials) and bobs up and down. It moves only the
/// part, so the ball under it rolls as every ball does. Paused with the game's time.
/// </summary>
public sealed class SkinMotion : Component
{
    private readonly List<Material> m_materials = new();
    private Vector3 m_baseScale = Vector3.One;
    private Vector3 m_basePosition;

    /// <summary>Seconds of one loop.</summary>
    public float Period { get; set; } = 1.4f;

    /// <summary>Scale at the low and high points of the loop (1 and 1: no swelling).</summary>
    public float MinScale { get; set; } = 1f;

    public float MaxScale { get; set; } = 1f;

    /// <summary>Alpha of the part's materials at the low and high points; negative leaves alpha alone.</summary>
    public float MinAlpha { get; set; } = -1f;

    public float MaxAlpha { get; set; } = -1f;

    /// <summary>How far it rises above its place at the high point.</summary>
    public float Bob { get; set; }

    protected override void OnCreate()
    {
        m_baseScale = Transform.LocalScale;
        m_basePosition = Transform.LocalPosition;
        foreach (var shape in SceneObject.GetComponentsInChildren<ShapeRenderer>(includeInactive: true))
        {
            m_materials.Add(shape.Material);
        }
    }

    protected override void OnUpdate()
    {
        float wave = 0.5f - (0.5f * MathF.Cos((float)(Time.Time * MathF.Tau / Period)));
        float scale = MinScale + ((MaxScale - MinScale) * wave);
        Transform.LocalScale = m_baseScale * scale;
        if (Bob != 0f)
        {
            Transform.LocalPosition = m_basePosition + new Vector3(0f, Bob * wave, 0f);
        }

        if (MinAlpha >= 0f)
        {
            float alpha = MinAlpha + ((MaxAlpha - MinAlpha) * wave);
            for (int i = 0; i < m_materials.Count; i++)
            {
                var c = m_materials[i].Color;
                m_materials[i].Color = new Vector4(c.X, c.Y, c.Z, alpha);
            }
        }
    }
}
