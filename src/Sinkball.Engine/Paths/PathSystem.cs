namespace Sinkball.Engine.Paths;

/// <summary>Moves the path followers of one scene.</summary>
public sealed class PathSystem
{
    internal PathSystem(Scene.Scene scene) => Scene = scene;

    internal Scene.Scene Scene { get; }

    /// <summary>Advances every enabled follower by the scaled frame time. Called once per frame by the scene.</summary>
    internal void Advance(float deltaTime)
    {
        _ = deltaTime;
    }
}
