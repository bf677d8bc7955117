/*
 * Builds the ball skins and registers each under its name, as a template and as a shop picture.
 * One table pairs a name with a build function; Register and Names both walk it, so a skin added
 * there is registered and listed together. The plain skins are a single Body call with their own
 * surface. The others start from Body too, then hang parts on the holder that Upright gives or on
 * a moving object below it, or add a Glow to the body, and return the body as the root.
 */
using System.Numerics;
using Sinkball.Engine.Assets;
using Sinkball.Engine.Rendering;
using Sinkball.Engine.Scenes;
using Sinkball.Game.Economy;
using static Sinkball.Game.Board.Skins.SkinParts;

namespace Sinkball.Game.Board.Skins;

/// <summary>
/// The ball skins' models, each the template "Prefabs/Skin/" + name, and each one's shop picture
/// "Textures/Skin/Items/" + name, made from that very template. A model is the ball body (a
/// sphere of the ball's size, which rolls with the ball) and, for some, parts that stay upright
/// on it; the legendary ones have parts of their own that move. Nothing here changes how the
/// ball moves: the ball turns its model, and the model only dresses it.
/// </summary>
public static class SkinModels
{
    /// <summary>
    /// The name here forms the template and picture paths, and the builder passes the same name to
    /// Body again, so a rename has to change both. Materials are made inside the builders, so
    /// nothing is created until a template is built.
    /// </summary>
    private static readonly (string Name, TemplateBuilder Build)[] s_models =
    {
        ("Classic", s => Body(s, "Classic", new Material(BoardLook.Ball, 0.8f))),
        ("Cherry", Cherry),
        ("Ocean", s => Body(s, "Ocean", Surface(0xFFFFFF, 0.6f, "Ocean"))),
        ("Beach", s => Body(s, "Beach", Surface(0xFFFFFF, 0.5f, "Beach"))),
        ("Tennis", s => Body(s, "Tennis", Surface(0xFFFFFF, 0.05f, "Tennis"))),
        ("Dotty", s => Body(s, "Dotty", Surface(0xFFFFFF, 0.7f, "Dots"))),
        ("Zebra", s => Body(s, "Zebra", Surface(0xFFFFFF, 0.35f, "Zebra"))),
        ("Melon", s => Body(s, "Melon", Surface(0xFFFFFF, 0.6f, "Melon"))),
        ("Saturn", Saturn),
        ("Bumble", Bumble),
        ("Bear", Bear),
        ("Chrome", s => Body(s, "Chrome", Surface(0xD9DEE6, 1f, metallic: 1f))),
        ("King", King),
        ("Orbit", Orbit),
        ("Ember", Ember),
        ("Angel", Angel),
        ("Galaxy", Galaxy),
        ("Neon", Neon),
    };

    /// <summary>The names of every skin that has a model, in the order they are listed here.</summary>
    public static IEnumerable<string> Names
    {
        get
        {
            foreach (var (name, _) in s_models)
            {
                yield return name;
            }
        }
    }

    /// <summary>Registers every skin's model template and its shop picture.</summary>
    public static void Register(Resources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        foreach (var (name, build) in s_models)
        {
            // The picture is asked for by name alone, so the template has to be registered under
            // that same name.
            resources.RegisterTemplate(SkinPaths.MODEL_PREFIX + name, build);
            resources.RegisterModelPicture(SkinPaths.PICTURE_PREFIX + name, SkinStage.PictureOf(name));
        }
    }

    private static SceneObject Cherry(Scene s)
    {
        var skin = Body(s, "Cherry", Surface(0xE8283F, 0.95f));
        var top = Upright(s, skin.Transform);
        // Stem and leaf take their height from R and follow it when it changes; the parts of the
        // other skins stand at fixed offsets and would have to be moved by hand.
        Part(s, top, "Stem", Shape.Cylinder, new Vector3(0.02f, R + 0.05f, 0f), new Vector3(0.035f, 0.16f, 0.035f), Surface(0x6B4A2B, 0.1f), new Vector3(0f, 0f, -14f));
        Part(s, top, "Leaf", Shape.Sphere, new Vector3(0.1f, R + 0.08f, 0f), new Vector3(0.16f, 0.035f, 0.08f), Surface(0x3DBB5A, 0.4f), new Vector3(0f, 0f, 18f));
        return skin;
    }

    private static SceneObject Saturn(Scene s)
    {
        var skin = Body(s, "Saturn", Surface(0xFFFFFF, 0.3f, "Planet"));
        var top = Upright(s, skin.Transform);
        // The ring hangs on the upright holder, so its tilt stays put while the patterned body
        // rolls inside it.
        Part(s, top, "Ring", Shape.Torus, Vector3.Zero, new Vector3(0.94f, 0.045f, 0.94f), Surface(0xE9CFA3, 0.35f), new Vector3(16f, 0f, -14f));
        return skin;
    }

    private static SceneObject Bumble(Scene s)
    {
        var skin = Body(s, "Bumble", Surface(0xFFFFFF, 0.5f, "Bee"));
        var top = Upright(s, skin.Transform);
        var wing = Surface(0xD8ECFF, 0.9f, alpha: 0.85f);
        Part(s, top, "LeftWing", Shape.Sphere, new Vector3(-0.2f, 0.25f, 0.04f), new Vector3(0.3f, 0.045f, 0.17f), wing, new Vector3(0f, 15f, 35f));
        // The left wing mirrored across x = 0: the x offset and the turns about y and z change
        // sign, while the sizes stay equal. Change both wings together.
        Part(s, top, "RightWing", Shape.Sphere, new Vector3(0.2f, 0.25f, 0.04f), new Vector3(0.3f, 0.045f, 0.17f), wing, new Vector3(0f, -15f, -35f));
        return skin;
    }

    private static SceneObject Bear(Scene s)
    {
        var skin = Body(s, "Bear", Surface(0xC08652, 0.25f));
        var top = Upright(s, skin.Transform);
        var ear = Surface(0x8C5A34, 0.2f);
        var inner = Surface(0xF4B9A2, 0.2f);
        Part(s, top, "LeftEar", Shape.Sphere, new Vector3(-0.19f, 0.22f, 0.02f), new Vector3(0.17f, 0.17f, 0.12f), ear);
        Part(s, top, "RightEar", Shape.Sphere, new Vector3(0.19f, 0.22f, 0.02f), new Vector3(0.17f, 0.17f, 0.12f), ear);
        // The inner ear has to stand out at the front (negative z): with sizes as full extents the
        // ear reaches z = -0.04 and this one -0.055. Moved back by more than 0.015 it would sink
        // into the ear.
        Part(s, top, "LeftInner", Shape.Sphere, new Vector3(-0.19f, 0.225f, -0.035f), new Vector3(0.09f, 0.09f, 0.04f), inner);
        Part(s, top, "RightInner", Shape.Sphere, new Vector3(0.19f, 0.225f, -0.035f), new Vector3(0.09f, 0.09f, 0.04f), inner);
        return skin;
    }

    private static SceneObject King(Scene s)
    {
        var skin = Body(s, "King", Surface(0xF2C14E, 0.9f, metallic: 0.75f));
        var top = Upright(s, skin.Transform);
        // Band, points and jewel are all children of this turning object, so the crown moves as
        // one piece.
        var crown = Turning(s, top, "Crown", Vector3.UnitY, 45f);
        var gold = Surface(0xFFD257, 0.9f, metallic: 0.6f);
        Part(s, crown, "Band", Shape.Torus, new Vector3(0f, 0.27f, 0f), new Vector3(0.31f, 0.12f, 0.31f), gold);
        for (int i = 0; i < 5; i++)
        {
            // Five points spaced 72 degrees apart on a circle of radius 0.14: for i = 1, x is
            // about 0.043 and z about 0.133.
            float a = i * MathF.Tau / 5f;
            Part(s, crown, "Point", Shape.Sphere, new Vector3(MathF.Cos(a) * 0.14f, 0.35f, MathF.Sin(a) * 0.14f), new Vector3(0.065f), gold);
        }

        // Set at half the band's 0.31 width, so it sits on the outer edge. The part is kept
        // because the pulse goes on the jewel's own object and leaves the rest of the crown
        // unscaled.
        var jewel = Part(s, crown, "Jewel", Shape.Sphere, new Vector3(0f, 0.265f, -0.155f), new Vector3(0.07f), Surface(0xFF2E63, 1f, glow: 0.5f));
        var pulse = jewel.SceneObject.AddComponent<SkinMotion>();
        pulse.Period = 0.9f;
        pulse.MinScale = 0.8f;
        pulse.MaxScale = 1.25f;
        return skin;
    }

    private static SceneObject Orbit(Scene s)
    {
        var skin = Body(s, "Orbit", Surface(0x2A3F7E, 0.85f, metallic: 0.45f));
        var top = Upright(s, skin.Transform);
        // The tilt belongs to the turning object, so ring and moon share one plane. The moon's
        // 0.43 is just under half the ring's 0.88 width, which keeps it on the ring; the ring
        // looks alike at every angle, so it is the moon that shows the turning.
        var ring = Turning(s, top, "Orbit", Vector3.UnitY, 140f, new Vector3(22f, 0f, 14f));
        var cyan = Surface(0x52E5FF, 0f);
        cyan.Unlit = true;
        Part(s, ring, "Ring", Shape.Torus, Vector3.Zero, new Vector3(0.88f, 0.03f, 0.88f), cyan);
        Part(s, ring, "Moon", Shape.Sphere, new Vector3(0.43f, 0f, 0f), new Vector3(0.11f), Surface(0xFFFFFF, 0.3f, glow: 0.6f));
        return skin;
    }

    private static SceneObject Ember(Scene s)
    {
        var skin = Body(s, "Ember", Surface(0xFFFFFF, 0.3f, "Lava", glow: 0.35f));
        // The glow hangs on the body itself; with no parts to keep level, this skin needs no
        // upright holder.
        Glow(s, skin.Transform, 0xFF7A1A, 0.74f, 1.2f, 0.1f, 0.36f);
        return skin;
    }

    private static SceneObject Angel(Scene s)
    {
        var skin = Body(s, "Angel", Surface(0xFFFCF2, 0.9f, metallic: 0.2f));
        var top = Upright(s, skin.Transform);
        // Two nested objects with one motion each: this one bobs and the halo below it turns, so
        // the ring does both. The underscore is there because float is a keyword.
        var float_ = s.CreateObject("Float", top);
        var bob = float_.AddComponent<SkinMotion>();
        bob.Period = 1.6f;
        bob.Bob = 0.05f;
        var halo = Turning(s, float_.Transform, "Halo", Vector3.UnitY, 70f, new Vector3(-10f, 0f, 0f));
        var gold = Surface(0xFFD65C, 0f, glow: 1f);
        gold.Unlit = true;
        Part(s, halo, "Ring", Shape.Torus, new Vector3(0f, 0.41f, 0f), new Vector3(0.34f, 0.05f, 0.34f), gold);
        Glow(s, skin.Transform, 0xFFF1C2, 0.72f, 1.6f, 0.08f, 0.22f);
        return skin;
    }

    private static SceneObject Galaxy(Scene s)
    {
        var skin = Body(s, "Galaxy", Surface(0xFFFFFF, 0.7f, "Galaxy", glow: 0.2f));
        var top = Upright(s, skin.Transform);
        var sparks = Turning(s, top, "Sparkles", Vector3.UnitY, -100f);
        // Both arrays are read by the loop's index, so another spark needs an entry in each, a
        // higher loop count and a new divisor for the angle.
        uint[] colours = { 0xFFFFFF, 0xFF9EF0, 0x9EE8FF };
        float[] heights = { 0.08f, -0.1f, 0.18f };
        for (int i = 0; i < 3; i++)
        {
            float a = i * MathF.Tau / 3f;
            var spark = Part(s, sparks, "Sparkle", Shape.Sphere, new Vector3(MathF.Cos(a) * 0.41f, heights[i], MathF.Sin(a) * 0.41f), new Vector3(0.06f), Surface(colours[i], 0f));
            // Surface is called anew for each spark, as each has its own colour, so this is set on
            // every one in turn.
            spark.Material.Unlit = true;
            var twinkle = spark.SceneObject.AddComponent<SkinMotion>();
            // Periods of 0.7, 0.95 and 1.2 keep the three sparks from twinkling in step.
            twinkle.Period = 0.7f + (0.25f * i);
            twinkle.MinScale = 0.5f;
            twinkle.MaxScale = 1.3f;
        }

        return skin;
    }

    private static SceneObject Neon(Scene s)
    {
        var skin = Body(s, "Neon", Surface(0xFFFFFF, 0.9f, "Neon", glow: 0.55f));
        // Built like Ember, a patterned body and a glow, with different colour and glow numbers.
        Glow(s, skin.Transform, 0x38F0FF, 0.72f, 1f, 0.08f, 0.34f);
        return skin;
    }
}
