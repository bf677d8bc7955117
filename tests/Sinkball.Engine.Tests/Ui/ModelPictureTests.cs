/*
 * Checks how a picture name leads either to a registered model picture or to a PNG file under an
 * assets folder. The constructor writes a small temporary folder and Dispose deletes it. The test
 * then follows the names through the image components, the size lookup of the resources and the
 * scene's list of model pictures in use.
 */
using System.Numerics;
using Sinkball.Engine.Assets;
using Sinkball.Engine.Rendering;
using Sinkball.Engine.Scenes;
using Sinkball.Engine.Ui;

namespace Sinkball.Engine.Tests.Ui;

public sealed class ModelPictureTests : IDisposable
{
    /// <summary>
    /// The fresh GUID keeps runs apart, which matters because Dispose deletes the whole folder.
    /// </summary>
    private readonly string m_assets = Path.Combine(Path.GetTempPath(), "sinkball-pictures-" + Guid.NewGuid().ToString("N"));

    public ModelPictureTests()
    {
        Directory.CreateDirectory(Path.Combine(m_assets, "Textures"));

        // A PNG header of 40x24 is all the size needs; a file that is no PNG has no size.
        byte[] png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 0, 40, 0, 0, 0, 24, 8, 6, 0, 0, 0];
        File.WriteAllBytes(Path.Combine(m_assets, "Textures", "Flat.png"), png);
        File.WriteAllText(Path.Combine(m_assets, "Textures", "Fake.png"), "not a picture at all");
    }

    public void Dispose() => Directory.Delete(m_assets, recursive: true);

    [Fact]
    public void An_image_naming_a_model_picture_shows_the_model_and_the_picture_has_its_own_size()
    {
        // Disposed when the test method ends, so before Dispose removes the assets folder.
        using var ui = new UiScene(assetsRoot: m_assets);
        var resources = ui.Scene.Resources;
        static SceneObject Stage(Scene s) => s.CreateObject("Camera");
        var picture = new ModelPicture("Prefabs/Thing", 120, 80, Stage);
        resources.RegisterModelPicture("Textures/Things/Thing", picture);

        var canvas = ui.Canvas().Transform;
        var first = UiScene.Node("A", canvas, UiAnchor.Center, Vector2.Zero, new Vector2(10, 10)).SceneObject.AddComponent<UiImage>();
        var second = UiScene.Node("B", canvas, UiAnchor.Center, Vector2.Zero, new Vector2(10, 10)).SceneObject.AddComponent<UiImage>();
        first.Picture = "Textures/Things/Thing";
        second.Picture = "Textures/Things/Thing";
        Assert.Same(picture, first.ModelPicture);
        Assert.Null(first.PictureFile);
        Assert.False(first.IsPictureMissing);
        // Two images share the name, yet the picture is listed once.
        Assert.Equal(new[] { picture }, ui.Scene.Ui.ModelPictures);

        // No file of this name was written, so the size can only come from the registration.
        Assert.True(resources.TryGetPictureSize("Textures/Things/Thing", out int w, out int h));
        Assert.Equal((120, 80), (w, h));
        Assert.True(resources.TryGetPictureSize("Textures/Flat", out w, out h));
        Assert.Equal((40, 24), (w, h));
        Assert.False(resources.TryGetPictureSize("Textures/Fake", out _, out _));
        Assert.False(resources.TryGetPictureSize("Textures/None", out _, out _));
        // A path that climbs out with ".." throws, while a missing or unreadable picture only
        // gives false.
        Assert.Throws<ResourcePathException>(() => resources.TryGetPictureSize("../Textures/Flat", out _, out _));

        // A hidden image asks for its picture only once it shows, so nothing is made for it before.
        var other = new ModelPicture("Prefabs/Other", 60, 60, Stage);
        resources.RegisterModelPicture("Textures/Things/Other", other);
        var hidden = UiScene.Node("Hidden", canvas, UiAnchor.Center, Vector2.Zero, new Vector2(10, 10)).SceneObject;
        // Hidden before the image is added, so the image is not visible at any moment until the
        // object is switched on below.
        hidden.SetActive(false);
        var later = UiScene.Node("C", hidden.Transform, UiAnchor.Center, Vector2.Zero, new Vector2(10, 10)).SceneObject.AddComponent<UiImage>();
        later.Picture = "Textures/Things/Other";
        // The name is resolved even while hidden; only the entry in the scene's list waits for the
        // image to show.
        Assert.Same(other, later.ModelPicture);
        Assert.Equal(new[] { picture }, ui.Scene.Ui.ModelPictures);
        hidden.SetActive(true);
        Assert.Equal(new[] { picture, other }, ui.Scene.Ui.ModelPictures);

        // Named by a file it is an ordinary picture again.
        first.Picture = "Textures/Flat";
        // A name sets one of the two and clears the other, the reverse of the state checked at the
        // start.
        Assert.Null(first.ModelPicture);
        Assert.NotNull(first.PictureFile);
    }
}
