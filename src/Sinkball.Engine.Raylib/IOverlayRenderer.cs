using Sinkball.Engine.Scenes;

namespace Sinkball.Engine.Raylib;

/// <summary>Draws over the 3D view in screen pixels (the interface), after the scene is drawn.</summary>
public interface IOverlayRenderer
{
    void DrawOverlay(Scene scene, RaylibRenderer renderer);
}
