using System.Diagnostics.CodeAnalysis;
using Sinkball.Engine.Scenes;

namespace Sinkball.Engine.Paths;

/// <summary>Moves the path followers of one scene, in the order they were created.</summary>
public sealed class PathSystem
{
    private readonly List<PathFollower> m_followers = new();
    private PathFollower[] m_buffer = new PathFollower[16];

    internal PathSystem(Scene scene) => Scene = scene;

    internal Scene Scene { get; }

    /// <summary>Advances every enabled follower by the scaled frame time. Called once per frame by the scene.</summary>
    [SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "error boundary: a follower that throws is logged and the others move on")]
    internal void Advance(float deltaTime)
    {
        int count = m_followers.Count;
        if (count == 0)
        {
            return;
        }

        if (m_buffer.Length < count)
        {
            m_buffer = new PathFollower[Math.Max(count, m_buffer.Length * 2)];
        }

        // Followers made or destroyed by event handlers change the list, not this pass.
        m_followers.CopyTo(m_buffer);
        for (int i = 0; i < count; i++)
        {
            var f = m_buffer[i];
            m_buffer[i] = null!;
            if (f.IsDestroyed || !f.CanAdvance)
            {
                continue;
            }

            try
            {
                f.Advance(deltaTime);
            }
            catch (Exception e)
            {
                Scene.Log.Exception(e, $"path follower on '{f.SceneObject.Name}'");
            }
        }
    }

    internal void Register(PathFollower follower) => m_followers.Add(follower);

    internal void Unregister(PathFollower follower) => m_followers.Remove(follower);
}
