using System.Numerics;
using Sinkball.Engine.Scenes;
using Sinkball.Engine.Tweens;
using Sinkball.Game.Core;

namespace Sinkball.Game.Board;

/// <summary>A hand-placed cell of a board (plain cell, hole or a shooter's cell).</summary>
public sealed class Part : Component
{
    public const string EFFECT_PATH = BoardPrefabs.INTO_HOLE_EFFECT;

    /// <summary>How long a ball takes to drop into the hole.</summary>
    public const float DROP_DURATION = 0.2f;

    public PartType partType;
    private Vector2 m_index;
    private bool isFulled;

    // Made with the cell, so that handing it to the drop tween allocates nothing.
    private readonly Action m_playIntoHoleAnim;

    public Part() => m_playIntoHoleAnim = PlayIntoHoleAnim;

    public PartType Type => partType;

    public bool IsFulled => isFulled;

    protected override void OnStart() => m_index = new Vector2(Transform.LocalPosition.X, Transform.LocalPosition.Z);

    public Vector2 GetIndex() => m_index;

    /// <summary>A cell taken again for a new board, where it has been placed: empty, as one made new, with its index read now (it has started already).</summary>
    internal void Reuse()
    {
        isFulled = false;
        Board = null;
        m_index = new Vector2(Transform.LocalPosition.X, Transform.LocalPosition.Z);
    }

    /// <summary>The board that indexed this cell; it lends the into-hole effect.</summary>
    internal LevelModel? Board { get; set; }

    /// <summary>Fills the hole with a ball: the ball drops in, and the game counts it at once.</summary>
    public void FullIn(Ball ball)
    {
        if (isFulled)
        {
            return;
        }

        isFulled = true;
        var world = Transform.Position;
        ball.DropTween.ChangeEndValue(new Vector3(world.X, -0.28f, world.Z))
            .OnComplete(m_playIntoHoleAnim)
            .Restart();
        GameManager.Instance.FullInBall();
    }

    public void PlayIntoHoleAnim()
    {
        // The board keeps a few effects made with it; one is lent here and comes back when it ends.
        var effect = Board?.TakeIntoHoleEffect(Transform)?.SceneObject ?? Scene.Instantiate(EFFECT_PATH, Transform);
        var world = Transform.Position;
        effect.Transform.Rotation = Quaternion.Identity;
        effect.Transform.Position = new Vector3(world.X, 0.05f, world.Z);
    }
}
