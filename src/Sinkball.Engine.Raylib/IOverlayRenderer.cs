using Sinkball.Engine.Scenes;

namespace Sinkball.Engine.Raylib;

/// <summary>Draws over the 3D view in screen pixels (the interface), after the scene is drawn.</summary>
public interface IOverlayRenderer
{
    /// <summary>Before the frame begins: work that needs a render target of its own, which cannot be used while the frame draws.</summary>
    void Prepare(Scene scene, RaylibRenderer renderer)
    {
    }

    void DrawOverlay(Scene scene, RaylibRenderer renderer);
}
