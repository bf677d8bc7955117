/*
 * Builds tweens from a getter and a setter over one transform property and hands them to the tween
 * manager of the transform's scene, which lists and advances them. Passing the transform as target
 * lets a kill find the tween and ties it to the scene object, whose destruction ends it. Making a
 * tween does not stop earlier ones: two on the same property both run, and the one later in the
 * manager's list writes last.
 */
using System.Numerics;
using Sinkball.Engine.Scenes;

namespace Sinkball.Engine.Tweens;

/// <summary>Tweens of a transform; the transform is the tween's target.</summary>
public static class TransformTweens
{
    /// <summary>Moves the world position to a target.</summary>
    public static Tween TweenPosition(this Transform transform, Vector3 target, float duration)
    {
        // Checked first because the manager lookup reads through the transform, and an extension
        // method can be called on null.
        ArgumentNullException.ThrowIfNull(transform);
        return Manager(transform).TweenVector3(transform, () => transform.Position, v => transform.Position = v, target, duration);
    }

    public static Tween TweenLocalPosition(this Transform transform, Vector3 target, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Manager(transform).TweenVector3(transform, () => transform.LocalPosition, v => transform.LocalPosition = v, target, duration);
    }

    /// <summary>Moves the local x coordinate only; the other two stay free for others to change.</summary>
    public static Tween TweenLocalX(this Transform transform, float target, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        // The setter reads the whole position again at each write and replaces X alone, so tweens
        // of X, Y and Z can run together without undoing each other.
        return Manager(transform).TweenFloat(transform, () => transform.LocalPosition.X, v => transform.LocalPosition = transform.LocalPosition with { X = v }, target, duration);
    }

    public static Tween TweenLocalY(this Transform transform, float target, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Manager(transform).TweenFloat(transform, () => transform.LocalPosition.Y, v => transform.LocalPosition = transform.LocalPosition with { Y = v }, target, duration);
    }

    public static Tween TweenLocalZ(this Transform transform, float target, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Manager(transform).TweenFloat(transform, () => transform.LocalPosition.Z, v => transform.LocalPosition = transform.LocalPosition with { Z = v }, target, duration);
    }

    public static Tween TweenLocalScale(this Transform transform, Vector3 target, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Manager(transform).TweenVector3(transform, () => transform.LocalScale, v => transform.LocalScale = v, target, duration);
    }

    /// <summary>
    /// Spreads one number over all three axes. The result is still a Vector3 tween, so
    /// ChangeEndValue needs a Vector3 for it and throws on a float.
    /// </summary>
    public static Tween TweenLocalScale(this Transform transform, float target, float duration) =>
        TweenLocalScale(transform, new Vector3(target), duration);

    /// <summary>Kills every tween of this transform without completing it; returns how many.</summary>
    public static int KillTweens(this Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        // Tweens inside a sequence are matched through it: the whole sequence dies and counts as
        // one, however many of its tweens move this transform.
        return Manager(transform).KillTarget(transform);
    }

    private static TweenManager Manager(Transform transform) => transform.SceneObject.Scene.Tweens;
}
