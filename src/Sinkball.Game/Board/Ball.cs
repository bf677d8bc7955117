using System.Numerics;
using Sinkball.Engine.Animation;
using Sinkball.Engine.Paths;
using Sinkball.Engine.Scenes;
using Sinkball.Engine.Tweens;
using Sinkball.Game.Audio;
using Sinkball.Game.Core;
using Sinkball.Game.Economy;
using Sinkball.Game.Ui;

namespace Sinkball.Game.Board;

/// <summary>A ball: waits in its shooter, rolls along the path, and drops into the first empty hole it meets.</summary>
public sealed class Ball : Component
{
    public const string SKIN_PATH_PREFIX = SkinPaths.MODEL_PREFIX;

    // Skins already reported as having no model, so a board of balls warns once per scene.
    [ThreadStatic]
    private static Scene? t_warnedScene;

    [ThreadStatic]
    private static HashSet<string>? t_missingModels;

    public SceneObject? model;
    private SceneObject? m_skinModel;
    private ClipPlayer? m_rotationAnim;
    private PathFollower? _pathFollower;
    private bool m_isFailed;
    private Vector3 m_lastDirection;
    private Vector2 m_holeIndex;

    // The ball judges cells on its own shooter's board, which is the board in play.
    private Shooter? m_shooter;

    // Made with the ball and played when it drops, so a drop costs no garbage.
    private Tween? m_dropTween;

    public bool IsFailed => m_isFailed;

    public bool IsInHole { get; private set; }

    public Vector2 HoleIndex => m_holeIndex;

    public SceneObject? SkinModel => m_skinModel;

    /// <summary>The tween that drops the ball into its hole: made paused with the ball, given its end and played by the hole.</summary>
    public Tween DropTween => m_dropTween ??= Transform.TweenPosition(Transform.Position, Part.DROP_DURATION).Paused();

    protected override void OnCreate()
    {
        m_rotationAnim = model?.GetComponent<ClipPlayer>();
        _pathFollower = GetComponent<PathFollower>();
        if (_pathFollower != null)
        {
            _pathFollower.ControlPointReached += Reach;
        }

        GameEvents.SkinChanged += OnSkinChanged;

        // The skin is put on when the ball is made, with the board, rather than when it starts
        // (for all but the first ball, the frame it is fired in): a shot then makes nothing.
        // Later changes arrive by the skin event.
        OnSkinChanged(SkinDataManager.UseSkinName);
        _ = DropTween;
    }

    protected override void OnStart()
    {
        if (m_skinModel == null)
        {
            OnSkinChanged(SkinDataManager.UseSkinName);
        }
    }

    protected override void OnDestroy() => GameEvents.SkinChanged -= OnSkinChanged;

    protected override void OnUpdate()
    {
        if (m_isFailed && _pathFollower != null)
        {
            Transform.Position += m_lastDirection * _pathFollower.Speed * Time.DeltaTime;
        }
    }

    /// <summary>
    /// A ball taken again for a new board, placed in its shooter: as one made new. Nothing of the
    /// board before stays: not its roll, its drop, its hole, its flight off the board, its pose.
    /// </summary>
    internal void Reuse()
    {
        // The drop back to as made: paused before its start, neither killed nor completed.
        if (m_dropTween != null)
        {
            m_dropTween.Restart();
            m_dropTween.Pause();
        }

        m_rotationAnim?.Rewind();
        if (model != null)
        {
            model.Transform.LocalRotation = Quaternion.Identity;
        }

        if (_pathFollower != null)
        {
            _pathFollower.Reset();
            _pathFollower.Enabled = true;
        }

        m_isFailed = false;
        m_lastDirection = Vector3.Zero;
        m_holeIndex = default;
        IsInHole = false;
        m_shooter = null;
        Transform.LocalRotation = Quaternion.Identity;
        Transform.LocalScale = Vector3.One;

        // The skin stays: balls in the pool hear skin changes as every ball does.
    }

    /// <summary>Tells the ball which shooter holds it (when the shooter makes its balls).</summary>
    public void SetShooter(Shooter shooter) => m_shooter = shooter;

    public void Shoot(Spline spline)
    {
        m_rotationAnim?.Play();
        _pathFollower?.Follow(spline);
    }

    private void Reach(PathFollower follower, int index, Vector3 localPosition, bool isLast)
    {
        var spline = follower.Path;
        var cell = new Vector2(localPosition.X, localPosition.Z);
        var part = m_shooter?.LevelModel?.GetPart(cell);
        if (part != null && part.Type == PartType.Groovy && !part.IsFulled)
        {
            BeFullIn(part);
            part.FullIn(this);
            return;
        }

        if (isLast && spline != null)
        {
            m_lastDirection = Vector3.Transform(Vector3.UnitZ, spline.GetOrientation(1f));
            follower.Enabled = false;
            m_isFailed = true;
            m_lastDirection.Y = 0;
            GameManager.Instance.LevelFailed();
        }
    }

    public void BeFullIn(Part part)
    {
        m_rotationAnim?.Stop();
        if (_pathFollower != null)
        {
            _pathFollower.Enabled = false;
            _pathFollower.Pause();
        }

        m_holeIndex = part.GetIndex();
        IsInHole = true;
        m_shooter?.LevelModel?.BallIntoHole(this, m_holeIndex);
        AudioManager.Instance.Taptic(ImpactStrength.Medium);
    }

    public void OnSkinChanged(string skinName)
    {
        if (m_skinModel != null)
        {
            m_skinModel.Destroy();
            m_skinModel = null;
        }

        // A saved skin this build has no model for (an old save, a bad name) rolls as the default one.
        var path = ModelPath(skinName);
        if (path == null)
        {
            WarnMissingModel(skinName);
            path = SKIN_PATH_PREFIX + SkinConstants.DEFAULT_SKIN_NAME;
        }

        var skin = Scene.Instantiate(path, model?.Transform ?? Transform);
        skin.Transform.LocalPosition = Vector3.Zero;
        skin.Transform.LocalRotation = Quaternion.Identity;
        m_skinModel = skin;
    }

    private string? ModelPath(string skinName)
    {
        var path = SKIN_PATH_PREFIX + skinName;
        try
        {
            return Scene.Resources.HasTemplate(path) ? path : null;
        }
        catch (Engine.Assets.ResourcePathException)
        {
            return null;
        }
    }

    private void WarnMissingModel(string skinName)
    {
        if (t_warnedScene != Scene || t_missingModels == null)
        {
            t_warnedScene = Scene;
            t_missingModels = new HashSet<string>(StringComparer.Ordinal);
        }

        if (t_missingModels.Add(skinName))
        {
            Scene.Log.Warning($"skin '{skinName}' has no model ({SKIN_PATH_PREFIX}{skinName}): its balls roll as {SkinConstants.DEFAULT_SKIN_NAME}");
        }
    }
}
