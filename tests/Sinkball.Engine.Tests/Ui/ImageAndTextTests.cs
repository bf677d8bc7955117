/*
 * Checks how UiImage looks up its picture by name and how UiText tracks its lines and version.
 * Each test builds its own UiScene; the picture test roots it in a temporary assets folder and
 * reads the outcome from the host's log, so the order of assignments matters there.
 */
using Sinkball.Engine.Logging;
using Sinkball.Engine.Tests.Storage;
using Sinkball.Engine.Ui;

namespace Sinkball.Engine.Tests.Ui;

public sealed class ImageAndTextTests
{
    [Fact]
    public void A_missing_picture_leaves_the_image_empty_and_is_reported_once()
    {
        using var assets = new TempFolder();
        Directory.CreateDirectory(Path.Combine(assets.Root, "Textures", "UI"));
        // Four bytes are enough, because the test checks the resolved path and the missing flag,
        // not pixels.
        File.WriteAllBytes(Path.Combine(assets.Root, "Textures", "UI", "Coin.png"), new byte[] { 0x89, 0x50, 0x4E, 0x47 });
        using var ui = new UiScene(assetsRoot: assets.Root);
        var root = ui.Canvas().Transform;
        var icon = root.SceneObject.Scene.CreateObject("Icon", root).AddComponent<UiImage>();
        var other = root.SceneObject.Scene.CreateObject("Other", root).AddComponent<UiImage>();

        // Going to Coin and back tempts the lookup to report the missing name again, yet one
        // warning must cover both images and all three rounds.
        for (int i = 0; i < 3; i++)
        {
            icon.Picture = "Textures/UI/SoundOff";
            other.Picture = "Textures/UI/SoundOff";
            ui.Host.Step(5);
            icon.Picture = "Textures/UI/Coin";
            ui.Host.Step(5);
        }

        // No frame runs after these assignments, so the warning and the flag must come from
        // setting Picture itself.
        other.Picture = "../outside";
        other.Picture = "Textures/UI/Coin";
        other.Picture = "../outside";

        var warnings = ui.Host.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        Assert.Single(warnings, w => w.Contains("'Textures/UI/SoundOff'", StringComparison.Ordinal));
        Assert.Single(warnings, w => w.Contains("'../outside'", StringComparison.Ordinal));
        Assert.Equal(2, warnings.Count);
        Assert.True(other.IsPictureMissing);
        Assert.False(icon.IsPictureMissing);
        Assert.Equal(Path.Combine(assets.Root, "Textures", "UI", "Coin.png"), icon.PictureFile);
    }

    [Fact]
    public void Text_keeps_lines_and_a_number_is_formatted_only_when_it_changes()
    {
        using var ui = new UiScene();
        var label = ui.Canvas().SceneObject.AddComponent<UiText>();

        label.Text = "LEVEL 7\nBEST 12";
        Assert.Equal(2, label.LineCount);
        Assert.Equal("LEVEL 7\nBEST 12", label.Text);

        label.SetNumber(1250);
        // Taken after the first SetNumber, so any rise comes from the repeated 1250.
        int version = label.Version;
        label.SetNumber(1250);
        Assert.Equal(version, label.Version);
        Assert.Equal("1250", label.Text);
        Assert.Equal(1, label.LineCount);

        label.SetNumber(-3);
        Assert.Equal("-3", label.Text);
        label.Text = string.Empty;
        // An empty text has zero lines, not one.
        Assert.Equal(0, label.LineCount);
    }
}
