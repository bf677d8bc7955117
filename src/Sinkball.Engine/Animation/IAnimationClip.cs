using Sinkball.Engine.Scenes;

namespace Sinkball.Engine.Animation;

/// <summary>An animation as a function of time, applied to the object a <see cref="ClipPlayer"/> sits on.</summary>
public interface IAnimationClip
{
    /// <summary>Length of one play in seconds (of one turn or cycle for a looping clip).</summary>
    float Duration { get; }

    /// <summary>A looping clip plays until stopped; any other ends after its duration.</summary>
    bool IsLooping { get; }

    /// <summary>Puts the object in the pose at a time, 0..Duration.</summary>
    void Sample(SceneObject target, float time);
}
