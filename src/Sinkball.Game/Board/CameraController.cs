using System.Numerics;
using Sinkball.Engine.Rendering;
using Sinkball.Game.Core;

namespace Sinkball.Game.Board;

/// <summary>Lifts the camera so that the board's width is in view, and aims it at the board's centre.</summary>
public sealed class CameraController : MonoSingleton<CameraController>
{
    private Camera? m_camera;

    public Camera? Camera => m_camera;

    protected override void OnCreate() => m_camera = GetComponent<Camera>();

    public void Reset(int width)
    {
        float y = width < 6 ? 8.0f : ((width - 5) * 1.2f) + 8.0f;
        var position = Transform.Position;
        Transform.Position = new Vector3(position.X, y, position.Z);
        Transform.LookAt(Vector3.Zero, Vector3.UnitY);
    }
}
