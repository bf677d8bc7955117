using System.Numerics;
using Sinkball.Engine.Rendering;

namespace Sinkball.Engine.Raylib;

/// <summary>The lights of one frame in the shader's terms: directions point towards the light, in right-handed space.</summary>
internal struct SceneLights
{
    public Vector3 Direction0;
    public Vector3 Color0;
    public Vector3 Direction1;
    public Vector3 Color1;
    public Vector3 Ambient;
    public Vector3 ViewPosition;

    // Without lights of its own a scene gets a soft sun from above and a cool sky light.
    private static readonly Vector3 s_defaultLightDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.6f));
    private static readonly Vector3 s_defaultLightColor = new Vector3(1f, 0.97f, 0.92f) * 0.6f;
    private static readonly Vector3 s_defaultAmbient = new Vector3(0.88f, 0.92f, 1f) * 0.55f;

    /// <summary>The shader's lights for a frame: ambient lights add up, the first two directional ones are used.</summary>
    public static SceneLights From(IReadOnlyList<Light> lights, Vector3 eye)
    {
        var result = default(SceneLights);
        var ambient = Vector3.Zero;
        bool anyAmbient = false;
        int directional = 0;
        for (int i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            var color = new Vector3(light.Color.X, light.Color.Y, light.Color.Z) * light.Intensity;
            if (light.Kind == LightKind.Ambient)
            {
                ambient += color;
                anyAmbient = true;
            }
            else if (directional < 2)
            {
                var towards = -RenderSpace.ToRightHanded(Vector3.Normalize(light.Direction));
                if (directional == 0)
                {
                    result.Direction0 = towards;
                    result.Color0 = color;
                }
                else
                {
                    result.Direction1 = towards;
                    result.Color1 = color;
                }

                directional++;
            }
        }

        if (directional == 0)
        {
            result.Direction0 = -RenderSpace.ToRightHanded(s_defaultLightDirection);
            result.Color0 = s_defaultLightColor;
        }

        if (directional < 2)
        {
            result.Direction1 = Vector3.UnitY;
        }

        result.Ambient = anyAmbient ? ambient : s_defaultAmbient;
        result.ViewPosition = RenderSpace.ToRightHanded(eye);
        return result;
    }
}
