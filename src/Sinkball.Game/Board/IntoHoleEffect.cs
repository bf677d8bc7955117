using System.Numerics;
using Sinkball.Engine.Rendering;
using Sinkball.Engine.Scenes;

namespace Sinkball.Game.Board;

/// <summary>A ring that spreads and fades where a ball dropped in, then removes itself.</summary>
public sealed class IntoHoleEffect : Component
{
    public const float DURATION = 0.45f;

    public ShapeRenderer? ring;
    private float m_age;

    /// <summary>The board that lent this effect; it goes back there instead of being destroyed.</summary>
    internal LevelModel? Lender { get; set; }

    /// <summary>An effect taken again for a new board: hidden and still, lent by that board.</summary>
    internal void Reuse(LevelModel lender)
    {
        SceneObject.SetActive(false);
        Lender = lender;
        m_age = 0f;
        Transform.LocalRotation = Quaternion.Identity;
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalScale = Vector3.One;
        if (ring != null)
        {
            var c = ring.Material.Color;
            ring.Material.Color = new Vector4(c.X, c.Y, c.Z, 1f);
        }
    }

    /// <summary>Starts the ring from its first look (a lent effect is played again and again).</summary>
    public void Play()
    {
        m_age = 0f;
        Apply(0f);
    }

    protected override void OnUpdate()
    {
        m_age += Time.DeltaTime;
        float t = Math.Clamp(m_age / DURATION, 0f, 1f);
        Apply(t);
        if (t >= 1f)
        {
            if (Lender != null)
            {
                Lender.ReturnIntoHoleEffect(this);
            }
            else
            {
                SceneObject.Destroy();
            }
        }
    }

    private void Apply(float t)
    {
        float scale = 0.6f + (0.9f * (1f - ((1f - t) * (1f - t))));
        Transform.LocalScale = new Vector3(scale, 1f, scale);
        if (ring != null)
        {
            var c = ring.Material.Color;
            ring.Material.Color = new Vector4(c.X, c.Y, c.Z, 1f - t);
        }
    }
}
