using System.Numerics;
using Sinkball.Engine.Scenes;
using Sinkball.Engine.Tweens;
using Sinkball.Game.Core;

namespace Sinkball.Game.Board;

/// <summary>A hand-placed cell of a board (plain cell, hole or a shooter's cell).</summary>
public sealed class Part : Component
{
    public const string EFFECT_PATH = BoardPrefabs.INTO_HOLE_EFFECT;

    public PartType partType;
    private Vector2 m_index;
    private bool isFulled;

    public PartType Type => partType;

    public bool IsFulled => isFulled;

    protected override void OnStart() => m_index = new Vector2(Transform.LocalPosition.X, Transform.LocalPosition.Z);

    public Vector2 GetIndex() => m_index;

    /// <summary>Fills the hole with a ball: the ball drops in, and the game counts it at once.</summary>
    public void FullIn(Ball ball)
    {
        if (isFulled)
        {
            return;
        }

        isFulled = true;
        var world = Transform.Position;
        ball.Transform.TweenPosition(new Vector3(world.X, -0.28f, world.Z), 0.2f).OnComplete(PlayIntoHoleAnim);
        GameManager.Instance.FullInBall();
    }

    public void PlayIntoHoleAnim()
    {
        var effect = Scene.Instantiate(EFFECT_PATH, Transform);
        var world = Transform.Position;
        effect.Transform.Rotation = Quaternion.Identity;
        effect.Transform.Position = new Vector3(world.X, 0.05f, world.Z);
    }
}
