using System.Numerics;
using Raylib_cs;
using Sinkball.Desktop.Tests.Support;
using Sinkball.Engine.Assets;
using Sinkball.Engine.Platform;
using Sinkball.Engine.Raylib;
using Sinkball.Engine.Rendering;
using Sinkball.Engine.Scenes;
using Sinkball.Game;
using EngineCamera = Sinkball.Engine.Rendering.Camera;
using RaylibApi = Raylib_cs.Raylib;

namespace Sinkball.Desktop.Tests;

/// <summary>
/// The still shapes' picture covers only the part of the window they reach and is copied in by
/// the driver's blit: balls drawn over its edges, and a ground reaching past the window, must
/// look as they do drawn shape by shape, and a target the driver will not blit into gets the
/// picture by the copy shader. Drawn in this process, into textures of the window's size.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed unsafe class StillPictureTests
{
    private const int Width = 240;
    private const int Height = 320;

    private readonly DisplayFixture m_display;

    public StillPictureTests(DisplayFixture display)
    {
        m_display = display;
    }

    [SkippableFact]
    public void The_picture_covers_only_the_board_and_balls_at_its_edges_and_below_the_ground_look_as_drawn_shape_by_shape()
    {
        using var host = Window();
        var scene = Board();
        var target = RaylibApi.LoadRenderTexture(Width, Height);
        try
        {
            // Frame 2 has sprites for its balls and every shape drawn on its own; by frame 40 the board is in the picture.
            Frame(host, scene, target).Dispose();
            using var byShape = Frame(host, scene, target);
            Pictured pictured = default;
            for (int frame = 3; frame <= 40; frame++)
            {
                using var drawn = Frame(host, scene, target);
                if (frame == 40)
                {
                    pictured = drawn.Copy();
                }
            }

            using (pictured)
            {
                var layer = host.Renderer.StillPicture;
                Assert.NotNull(layer);
                Assert.True(layer.Current && layer.Blits, "the picture is current and blitted");
                Assert.True(host.Renderer.StillPictureFrames > 0);

                // The board's part of the window only: the ground round it reaches past the window and is drawn each frame.
                Assert.True(layer.Width * layer.Height < Width * Height / 2, $"a picture of {layer.Width}x{layer.Height} for a {Width}x{Height} window");
                Assert.InRange(layer.Left, 1, Width - layer.Width - 1);
                Assert.InRange(layer.Bottom, 1, Height - layer.Height - 1);

                int differ = byShape.Differ(pictured);
                Assert.True(differ <= 12, $"{differ} pixels differ between the frame drawn shape by shape and the one from the picture");
            }
        }
        finally
        {
            RaylibApi.UnloadRenderTexture(target);
        }
    }

    [SkippableFact]
    public void A_target_whose_depth_the_driver_will_not_blit_into_gets_the_picture_by_the_copy_shader()
    {
        using var host = Window();
        var scene = Board();
        var target = RaylibApi.LoadRenderTexture(Width, Height);
        var shallow = ShallowTarget();
        try
        {
            for (int frame = 1; frame < 40; frame++)
            {
                Frame(host, scene, target).Dispose();
            }

            using var blitted = Frame(host, scene, target);
            var layer = host.Renderer.StillPicture;
            Assert.NotNull(layer);
            Assert.True(layer.Blits);

            // Depth of 16 bits against the picture's 24: the driver refuses the blit, and the shader copies from then on.
            using var copied = Frame(host, scene, shallow);
            Assert.False(layer.Blits, "the blit into a 16-bit depth target was refused");
            int differ = blitted.Differ(copied);
            Assert.True(differ <= 12, $"{differ} pixels differ between the blitted picture and the shader's copy");

            using var again = Frame(host, scene, target);
            Assert.True(blitted.Differ(again) <= 12, "the window's target after the refusal");
        }
        finally
        {
            RaylibApi.UnloadRenderTexture(target);
            RaylibApi.UnloadRenderTexture(shallow);
        }
    }

    private WindowHost Window()
    {
        string display = m_display.Require();
        Assert.Equal(0, Posix.SetEnv("DISPLAY", display, 1));
        return new WindowHost(new WindowHostOptions { Width = Width, Height = Height, Title = "still picture", Hidden = true, FixedSteps = true });
    }

    /// <summary>
    /// A board of boxes in the middle of the view on an unlit ground as wide as the world, a ball
    /// half behind the board's right-hand box (across the picture's edge), one in front of the
    /// nearest row, one in the open, and one sunk half into the ground beside the board.
    /// </summary>
    private static Scene Board()
    {
        var scene = new Scene(new Screen(Width, Height), new Resources(null));
        var eye = scene.CreateObject("Eye");
        eye.Transform.LocalPosition = new Vector3(0f, 9f, -7f);
        eye.Transform.LookAt(Vector3.Zero);
        var camera = eye.AddComponent<EngineCamera>();
        camera.FieldOfView = 50f;
        camera.BackgroundColor = new Vector4(0.8f, 0.9f, 1f, 1f);
        GameScene.AddLights(scene);

        for (int x = -1; x <= 1; x++)
        {
            for (int z = -1; z <= 1; z++)
            {
                Add(scene, Shape.Box, new Vector3(x * 1.1f, 0f, z * 1.1f), new Vector3(1f, 0.6f, 1f), new Vector4(0.3f + (0.2f * (x + 1)), 0.5f, 0.9f - (0.2f * (z + 1)), 1f));
            }
        }

        var ground = Add(scene, Shape.Box, new Vector3(0f, -0.5f, 0f), new Vector3(80f, 0.2f, 80f), camera.BackgroundColor);
        ground.Material.Unlit = true;
        var white = new Vector4(0.98f, 0.98f, 0.98f, 1f);
        Add(scene, Shape.Sphere, new Vector3(1.75f, 0.2f, 0.2f), new Vector3(0.6f), white);
        Add(scene, Shape.Sphere, new Vector3(0f, 0.2f, -1.75f), new Vector3(0.6f), white);
        Add(scene, Shape.Sphere, new Vector3(-2.6f, 0.3f, 1.5f), new Vector3(0.6f), white);
        Add(scene, Shape.Sphere, new Vector3(2.7f, -0.45f, -0.5f), new Vector3(0.6f), white);
        return scene;
    }

    private static ShapeRenderer Add(Scene scene, Shape kind, Vector3 position, Vector3 size, Vector4 color)
    {
        var obj = scene.CreateObject(kind.ToString());
        obj.Transform.LocalPosition = position;
        var shape = obj.AddComponent<ShapeRenderer>();
        shape.Shape = kind;
        shape.Size = size;
        shape.Material = new Sinkball.Engine.Rendering.Material(color, 0.3f);
        return shape;
    }

    /// <summary>One window frame, the scene drawn into the target (of the window's size), read back.</summary>
    private static Pictured Frame(WindowHost host, Scene scene, RenderTexture2D target)
    {
        scene.Step(WindowHost.StepTime);
        host.Renderer.Prepare(scene);
        RaylibApi.BeginDrawing();
        RaylibApi.BeginTextureMode(target);
        host.Renderer.Draw(scene);
        RaylibApi.EndTextureMode();
        RaylibApi.EndDrawing();
        return new Pictured(RaylibApi.LoadImageFromTexture(target.Texture));
    }

    /// <summary>A target of the window's size with a 16-bit depth texture, which the driver will not blit 24-bit depth into.</summary>
    private static RenderTexture2D ShallowTarget()
    {
        var gl = GlCalls.Find();
        Assert.NotNull(gl);
        uint frame = Rlgl.LoadFramebuffer();
        uint color = Rlgl.LoadTexture(null, Width, Height, PixelFormat.UncompressedR8G8B8A8, 1);
        const int Depth16 = 0x81A5, DepthComponent = 0x1902, UnsignedShort = 0x1403;
        uint depth = gl.NewTexture(Width, Height, Depth16, DepthComponent, UnsignedShort);
        Rlgl.FramebufferAttach(frame, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(frame, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Assert.True(depth != 0 && Rlgl.FramebufferComplete(frame));
        return new RenderTexture2D
        {
            Id = frame,
            Texture = new Texture2D { Id = color, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Depth = new Texture2D { Id = depth, Width = Width, Height = Height, Mipmaps = 1 },
        };
    }

    /// <summary>A frame read back from its target.</summary>
    private readonly struct Pictured : IDisposable
    {
        private readonly Image m_image;

        public Pictured(Image image)
        {
            RaylibApi.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            m_image = image;
        }

        public Pictured Copy() => new(RaylibApi.ImageCopy(m_image));

        /// <summary>Pixels where a channel differs from the other frame's by more than 24 levels.</summary>
        public int Differ(Pictured other)
        {
            var a = (Color*)m_image.Data;
            var b = (Color*)other.m_image.Data;
            int differ = 0;
            for (int i = 0; i < Width * Height; i++)
            {
                if (Math.Abs(a[i].R - b[i].R) > 24 || Math.Abs(a[i].G - b[i].G) > 24 || Math.Abs(a[i].B - b[i].B) > 24)
                {
                    differ++;
                }
            }

            return differ;
        }

        public void Dispose()
        {
            if (m_image.Data != null)
            {
                RaylibApi.UnloadImage(m_image);
            }
        }
    }
}
