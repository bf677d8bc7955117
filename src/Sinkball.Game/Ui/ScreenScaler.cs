using System.Numerics;
using Sinkball.Engine.Rendering;
using Sinkball.Engine.Scenes;
using Sinkball.Engine.Ui;

namespace Sinkball.Game.Ui;

/// <summary>
/// Fits the interface and the 3D view to screens taller than the reference shape: the canvas
/// fits its width, and the camera's field of view widens so the board keeps its width. Every
/// canvas with a scaler fits itself; the camera is widened once, by the scene's first scaler,
/// from the field of view the scene gave it, so refits after a resize never add up.
/// </summary>
public sealed class ScreenScaler : Component
{
    public CanvasScaler? canvasScaler;
    public Vector2 defaultScale;
    public Camera? mainCamera;

    private float m_defaultMatch;

    // The camera this scaler widened and its field of view before that.
    private Camera? m_fittedCamera;
    private float m_baseFieldOfView;

    protected override void OnCreate()
    {
        canvasScaler = GetComponent<CanvasScaler>();
        if (canvasScaler == null)
        {
            return;
        }

        defaultScale = canvasScaler.ReferenceResolution;
        m_defaultMatch = canvasScaler.MatchWidthOrHeight;
        Fit();
        Scene.Screen.Resized += OnScreenResized;
    }

    protected override void OnDestroy() => Scene.Screen.Resized -= OnScreenResized;

    /// <summary>How many degrees a screen of aspect (height / width) adds to the field of view.</summary>
    public static float FieldOfViewWidening(Vector2 reference, float screenWidth, float screenHeight)
    {
        float r = reference.Y / reference.X;
        float s = screenHeight / screenWidth;
        return s > r ? (s - r) / 0.38f * 10f : 0f;
    }

    private void OnScreenResized() => Fit();

    private void Fit()
    {
        if (canvasScaler == null || Scene.Screen.Width <= 0 || Scene.Screen.Height <= 0)
        {
            return;
        }

        float widening = FieldOfViewWidening(defaultScale, Scene.Screen.Width, Scene.Screen.Height);
        if (widening > 0f)
        {
            canvasScaler.MatchWidthOrHeight = 0f;
            mainCamera = Scene.FindObject("Main Camera")?.GetComponent<Camera>();
        }
        else
        {
            canvasScaler.MatchWidthOrHeight = m_defaultMatch;
        }

        var camera = mainCamera;
        if (camera == null || Scene.FindFirst<ScreenScaler>() != this)
        {
            return;
        }

        if (camera != m_fittedCamera)
        {
            m_fittedCamera = camera;
            m_baseFieldOfView = camera.FieldOfView;
        }

        camera.FieldOfView = m_baseFieldOfView + widening;
    }
}
