namespace Sinkball.Engine.Tweens;

/// <summary>Runs the tweens of one scene.</summary>
public sealed class TweenManager
{
    internal TweenManager(Scene.Scene scene) => Scene = scene;

    internal Scene.Scene Scene { get; }

    /// <summary>Advances every tween by the scaled frame time. Called once per frame by the scene.</summary>
    internal void Advance(float deltaTime)
    {
        _ = deltaTime;
    }

    /// <summary>Kills, without completing, every tween whose target lies on a destroyed object.</summary>
    internal void OnObjectDestroyed(Scene.SceneObject obj)
    {
        _ = obj;
    }
}
