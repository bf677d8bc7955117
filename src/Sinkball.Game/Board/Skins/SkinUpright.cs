using Sinkball.Engine.Scenes;

namespace Sinkball.Game.Board.Skins;

/// <summary>
/// Keeps a skin's attachment (a crown, ears, a ring) upright on its ball: it faces where the ball
/// heads but does not tumble with the roll. The ball body under it rolls as every ball does.
/// Outside a ball (a shop picture) it stays as built.
/// </summary>
public sealed class SkinUpright : Component
{
    private Transform? m_ball;

    protected override void OnStart()
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Ball>() != null)
            {
                m_ball = t;
                break;
            }
        }

        Follow();
    }

    protected override void OnUpdate() => Follow();

    private void Follow()
    {
        if (m_ball != null)
        {
            Transform.Rotation = m_ball.Rotation;
        }
    }
}
