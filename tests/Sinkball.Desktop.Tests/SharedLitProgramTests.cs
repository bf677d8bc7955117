using System.Numerics;
using Raylib_cs;
using Sinkball.Desktop.Tests.Support;
using Sinkball.Engine.Raylib;
using RaylibApi = Raylib_cs.Raylib;

namespace Sinkball.Desktop.Tests;

/// <summary>
/// The renderer draws every shape but the balls drawn as squares with one lit program, so the
/// driver keeps one program and its variants instead of four. Each way that program draws must
/// look as the one-shape lit program (the one the benchmarks' direct drawing uses) draws the same
/// shape: on its own, patterned, as copies in one call, and merged into a mesh of world corners.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed unsafe class SharedLitProgramTests
{
    private const int Size = 96;

    // A few levels for the rounding of a normal worked out another way (cofactors, or corners turned ahead).
    private const int Tolerance = 2;

    private static readonly Camera3D s_view = new(new Vector3(1.6f, 2.2f, 2.6f), Vector3.Zero, Vector3.UnitY, 40f, CameraProjection.Perspective);

    private readonly DisplayFixture m_display;

    public SharedLitProgramTests(DisplayFixture display)
    {
        m_display = display;
    }

    public enum Way
    {
        Glossy,
        MetalWithGlow,
        Unlit,
        Patterned,
        Copies,
        Merged,
    }

    [SkippableFact]
    public void Each_way_the_shared_program_draws_looks_as_the_one_shape_program()
    {
        string display = m_display.Require();
        Assert.Equal(0, Posix.SetEnv("DISPLAY", display, 1));

        // One window for the whole table: Raylib's window opens once in a process.
        using var host = new WindowHost(new WindowHostOptions { Width = Size, Height = Size, Title = "lit", Hidden = true, FixedSteps = true });
        var failures = new List<string>();
        foreach (var way in Enum.GetValues<Way>())
        {
            string? failure = Compare(way);
            if (failure != null)
            {
                failures.Add(failure);
            }
        }

        Assert.Empty(failures);
    }

    /// <summary>Draws the way's shapes with both programs; what differs, or null.</summary>
    private static string? Compare(Way way)
    {
        var target = RaylibApi.LoadRenderTexture(Size, Size);
        var cube = RaylibApi.GenMeshCube(1f, 1f, 1f);
        var sphere = RaylibApi.GenMeshSphere(0.7f, 16, 24);
        var checker = RaylibApi.GenImageChecked(32, 32, 4, 4, new Color(250, 240, 60, 255), new Color(40, 90, 200, 255));
        var pattern = RaylibApi.LoadTextureFromImage(checker);
        RaylibApi.UnloadImage(checker);
        var one = LitShader.Load(textured: way == Way.Patterned);
        var shared = LitShader.LoadShared();
        if (one == null || shared is not { CanCopy: true })
        {
            return $"{way}: a lit program did not compile";
        }
        var oneMaterial = RaylibApi.LoadMaterialDefault();
        var sharedMaterial = RaylibApi.LoadMaterialDefault();
        oneMaterial.Shader = one.Shader;
        sharedMaterial.Shader = way == Way.Copies ? shared.CopiesShader : shared.Shader;
        var color = new Color(220, 90, 70, 255);
        oneMaterial.Maps[0].Color = color;
        sharedMaterial.Maps[0].Color = way == Way.Merged ? Color.White : color;
        if (way == Way.Patterned)
        {
            oneMaterial.Maps[0].Texture = pattern;
            sharedMaterial.Maps[0].Texture = pattern;
        }

        var (gloss, unlit, metallic, glow) = way switch
        {
            Way.MetalWithGlow => (0.5f, false, 0.8f, 0.3f),
            Way.Unlit => (0f, true, 0f, 0f),
            Way.Merged => (0.6f, false, 0f, 0f),
            _ => (0.6f, false, 0f, 0f),
        };
        var worlds = Worlds(way);
        Mesh merged = default;
        try
        {
            var mesh = way is Way.Copies or Way.Merged ? cube : sphere;
            var expected = Draw(target, one, () =>
            {
                for (int w = 0; w < worlds.Length; w++)
                {
                    one.SetSurface(gloss, unlit || FlatInMerged(way, w), metallic, glow);
                    RaylibApi.DrawMesh(mesh, oneMaterial, worlds[w]);
                }
            });

            if (way == Way.Merged)
            {
                merged = MergedCubes(cube, worlds, color, gloss, w => FlatInMerged(way, w));
            }

            var actual = Draw(target, shared, () =>
            {
                // Values left by another way of the program must not leak into this one.
                shared.SetKind(copies: way != Way.Copies, merged: way != Way.Merged, textured: way != Way.Patterned);
                shared.SetSurface(0.1f, !unlit, 0.2f, 0.4f);
                shared.SetKind(copies: way == Way.Copies, merged: way == Way.Merged, textured: way == Way.Patterned);
                shared.SetSurface(way == Way.Merged ? 0f : gloss, way != Way.Merged && unlit, metallic, glow);
                if (way == Way.Copies)
                {
                    fixed (Matrix4x4* models = worlds)
                    {
                        RaylibApi.DrawMeshInstanced(cube, sharedMaterial, models, worlds.Length);
                    }
                }
                else if (way == Way.Merged)
                {
                    RaylibApi.DrawMesh(merged, sharedMaterial, Matrix4x4.Identity);
                }
                else
                {
                    RaylibApi.DrawMesh(sphere, sharedMaterial, worlds[0]);
                }
            });

            int covered = 0;
            int off = 0;
            for (int i = 0; i < expected.Length; i++)
            {
                covered += expected[i].R != 0 || expected[i].G != 0 || expected[i].B != 0 ? 1 : 0;
                off += Differ(expected[i], actual[i]) ? 1 : 0;
            }

            // The shapes fill a good part of the picture, and every pixel of it is as the one-shape program drew it.
            return covered <= Size * Size / 8 ? $"{way}: only {covered} pixels drawn"
                : off > 0 ? $"{way}: {off} of {covered} pixels drawn differ by more than {Tolerance} levels"
                : null;
        }
        finally
        {
            if (merged.VaoId != 0)
            {
                RaylibApi.UnloadMesh(merged);
            }

            RaylibApi.MemFree(oneMaterial.Maps);
            RaylibApi.MemFree(sharedMaterial.Maps);
            one.Dispose();
            shared.Dispose();
            RaylibApi.UnloadTexture(pattern);
            RaylibApi.UnloadMesh(sphere);
            RaylibApi.UnloadMesh(cube);
            RaylibApi.UnloadRenderTexture(target);
        }
    }

    // Merged corners carry whether they are lit: the last of the merged cubes is not.
    private static bool FlatInMerged(Way way, int world) => way == Way.Merged && world == 2;

    private static bool Differ(Color a, Color b) =>
        Math.Abs(a.R - b.R) > Tolerance || Math.Abs(a.G - b.G) > Tolerance || Math.Abs(a.B - b.B) > Tolerance || Math.Abs(a.A - b.A) > Tolerance;

    /// <summary>Where the shapes stand: one, or three cubes turned, stretched and one of them mirrored.</summary>
    private static Matrix4x4[] Worlds(Way way)
    {
        if (way is not (Way.Copies or Way.Merged))
        {
            return [Matrix4x4.Identity];
        }

        // Raylib's matrices are column-major: transposed System.Numerics ones.
        return
        [
            Matrix4x4.Transpose(Matrix4x4.CreateRotationY(0.4f) * Matrix4x4.CreateTranslation(-0.7f, 0f, 0.2f)),
            Matrix4x4.Transpose(Matrix4x4.CreateScale(0.6f, 1.3f, 0.8f) * Matrix4x4.CreateRotationX(0.3f) * Matrix4x4.CreateTranslation(0.6f, 0.1f, -0.3f)),
            Matrix4x4.Transpose(Matrix4x4.CreateScale(-0.5f, 0.5f, 0.5f) * Matrix4x4.CreateTranslation(0.1f, 0.6f, 0.7f)),
        ];
    }

    /// <summary>The cubes as one mesh of corners in the world, their colour and surface on each corner, as still shapes are merged.</summary>
    private static Mesh MergedCubes(Mesh cube, Matrix4x4[] worlds, Color color, float gloss, Func<int, bool> flat)
    {
        int corners = cube.VertexCount;
        int triangles = cube.TriangleCount;
        var mesh = new Mesh(corners * worlds.Length, triangles * worlds.Length);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var positions = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var colors = mesh.ColorsAs<Color>();
        var surfaces = mesh.TexCoordsAs<Vector2>();
        var indices = mesh.IndicesAs<ushort>();
        var cubePositions = cube.VerticesAs<Vector3>();
        var cubeNormals = cube.NormalsAs<Vector3>();
        var cubeIndices = cube.IndicesAs<ushort>();
        for (int w = 0; w < worlds.Length; w++)
        {
            var world = Matrix4x4.Transpose(worlds[w]);
            Matrix4x4.Invert(world, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            for (int c = 0; c < corners; c++)
            {
                positions[(w * corners) + c] = Vector3.Transform(cubePositions[c], world);
                normals[(w * corners) + c] = Vector3.Normalize(Vector3.TransformNormal(cubeNormals[c], normalMatrix));
                colors[(w * corners) + c] = color;
                surfaces[(w * corners) + c] = new Vector2(gloss, flat(w) ? 1f : 0f);
            }

            for (int i = 0; i < triangles * 3; i++)
            {
                indices[(w * triangles * 3) + i] = (ushort)((w * corners) + cubeIndices[i]);
            }
        }

        RaylibApi.UploadMesh(ref mesh, false);
        return mesh;
    }

    private static Color[] Draw(RenderTexture2D target, LitShader shader, Action draw)
    {
        var lights = default(SceneLights);
        lights.Direction0 = Vector3.Normalize(new Vector3(-0.35f, 1f, 0.6f));
        lights.Color0 = new Vector3(0.6f, 0.58f, 0.55f);
        lights.Direction1 = Vector3.Normalize(new Vector3(0.5f, 0.3f, -1f));
        lights.Color1 = new Vector3(0.15f, 0.18f, 0.25f);
        lights.Ambient = new Vector3(0.48f, 0.5f, 0.55f);
        lights.ViewPosition = s_view.Position;
        RaylibApi.BeginDrawing();
        RaylibApi.BeginTextureMode(target);
        RaylibApi.ClearBackground(Color.Black);
        RaylibApi.BeginMode3D(s_view);
        shader.SetLights(lights);
        draw();
        RaylibApi.EndMode3D();
        RaylibApi.EndTextureMode();
        RaylibApi.EndDrawing();
        var image = RaylibApi.LoadImageFromTexture(target.Texture);
        RaylibApi.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var pixels = new ReadOnlySpan<Color>(image.Data, Size * Size).ToArray();
        RaylibApi.UnloadImage(image);
        return pixels;
    }
}
