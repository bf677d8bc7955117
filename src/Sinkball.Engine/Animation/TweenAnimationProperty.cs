namespace Sinkball.Engine.Animation;

/// <summary>What a <see cref="TweenAnimation"/> moves.</summary>
public enum TweenAnimationProperty
{
    /// <summary>The local scale, from From to To.</summary>
    LocalScale,

    /// <summary>An offset added to the local position, from From to To; other moves of the object are kept.</summary>
    LocalPositionOffset,

    /// <summary>The local rotation as Euler angles in degrees.</summary>
    LocalEulerAngles,

    /// <summary>Whatever <see cref="TweenAnimation.CustomSetter"/> does with the value.</summary>
    Custom,
}
