/*
 * Keeps one frame's view and lights, and where its entries lie in the recording's shared lists.
 */
using Raylib_cs;
using Sinkball.Engine.Raylib;

namespace Sinkball.Bench;

internal struct FrameRecord
{
    public Color Background;
    public bool HasCamera;
    public Camera3D View;
    public float Near;
    public float Far;
    public SceneLights Lights;
    /// <summary>
    /// First 40 with count 3 means entries 40 to 42.
    /// </summary>
    public int FirstCall;
    public int CallCount;
    public int FirstText;
    public int TextCount;
    public int FirstUi;
    public int UiCount;
}
