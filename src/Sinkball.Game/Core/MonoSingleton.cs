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
    private static T? s_Instance;

    public static T Instance
    {
        get
        {
            var scene = Scene.Active ?? throw new InvalidOperationException($"{typeof(T).Name}: no scene is loaded");
            if (IsLive(s_Instance, scene))
            {
                return s_Instance!;
            }

            Log.Info("Find MonoSingleton : " + typeof(T).FullName);
            s_Instance = scene.FindFirst<T>();
            if (s_Instance == null)
            {
                Log.Info("Create MonoSingleton : " + typeof(T).FullName);
                var instance = new T();
                var obj = scene.CreateObject(typeof(T).Name);

                // Filled before the creation callback runs, so creation work that reaches for
                // Instance gets this one instead of making a second.
                s_Instance = instance;
                obj.AddComponent(instance);
            }

            return s_Instance;
        }
    }

    /// <summary>True when the slot holds a live instance of the loaded scene, without finding or creating one.</summary>
    public static bool HasInstance => Scene.Active != null && IsLive(s_Instance, Scene.Active);

    private static bool IsLive(T? instance, Scene scene) =>
        instance != null && instance.SceneObject != null && !instance.IsDestroyed && instance.Scene == scene;
}
