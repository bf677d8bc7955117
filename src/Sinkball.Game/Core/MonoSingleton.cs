using Sinkball.Engine.Logging;
using Sinkball.Engine.Scenes;

namespace Sinkball.Game.Core;

/// <summary>
/// Base of every manager: one instance per class, reached through <see cref="Instance"/>, found in
/// the loaded scene or created there on first use.
/// </summary>
public abstract class MonoSingleton<T> : Component
    where T : MonoSingleton<T>, new()
{
    // One slot per thread keeps scenes of tests that run side by side apart; the game has one thread.
    [ThreadStatic]
    private static T? t_instance;

    public static T Instance
    {
        get
        {
            var scene = Scene.Active ?? throw new InvalidOperationException($"{typeof(T).Name}: no scene is loaded");
            if (IsLive(t_instance, scene))
            {
                return t_instance!;
            }

            Log.Info("Find MonoSingleton : " + typeof(T).FullName);
            t_instance = scene.FindFirst<T>();
            if (t_instance == null)
            {
                Log.Info("Create MonoSingleton : " + typeof(T).FullName);
                var instance = new T();
                var obj = scene.CreateObject(typeof(T).Name);

                // Filled before the creation callback runs, so creation work that reaches for
                // Instance gets this one instead of making a second.
                t_instance = instance;
                obj.AddComponent(instance);
            }

            return t_instance;
        }
    }

    /// <summary>True when the slot holds a live instance of the loaded scene, without finding or creating one.</summary>
    public static bool HasInstance => Scene.Active != null && IsLive(t_instance, Scene.Active);

    private static bool IsLive(T? instance, Scene scene) =>
        instance != null && instance.SceneObject != null && !instance.IsDestroyed && instance.Scene == scene;
}
