/*
 * Checks how scene templates are instantiated and how resource paths are turned into files. The
 * template tests register builder functions with a headless host's scene, and probe components
 * write their callbacks to one journal, whose order is what gets compared. The path tests mostly
 * make their own Resources over a chosen folder and look at what is found, what comes back as null
 * and what is refused with an exception. The test framework makes a new instance for each case, so
 * host and journal start fresh.
 */
using Sinkball.Engine.Assets;
using Sinkball.Engine.Hosting;
using Sinkball.Engine.Tests.Scenes;

namespace Sinkball.Engine.Tests.Assets;

public sealed class TemplateTests : IDisposable
{
    /// <summary>
    /// Its data folder also serves as the place where the file tests build their asset trees.
    /// </summary>
    private readonly HeadlessHost m_host = new(new HeadlessOptions { InMemoryStore = true });
    /// <summary>
    /// Shared by all probes of a test, so entries from different objects stand in the order in
    /// which they really happened.
    /// </summary>
    private readonly List<string> m_journal = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Builds a root with two children, the first of which has a child of its own. Creating the
    /// second child last makes the order telling: going down each branch first gives grandchild
    /// before second, while going level by level would give second before grandchild.
    /// </summary>
    private Engine.Scenes.SceneObject BuildTree(Engine.Scenes.Scene scene)
    {
        var root = scene.CreateObject("Root");
        var rootProbe = root.AddComponent(new Probe { Journal = m_journal, Label = "root" });
        var child = scene.CreateObject("Child", root.Transform);
        child.AddComponent(new Probe { Journal = m_journal, Label = "child" });
        var grandchild = scene.CreateObject("Grandchild", child.Transform);
        grandchild.AddComponent(new Probe { Journal = m_journal, Label = "grandchild" });
        scene.CreateObject("Second", root.Transform).AddComponent(new Probe { Journal = m_journal, Label = "second" });

        // Nothing runs while the builder sets fields.
        Assert.Empty(m_journal);
        _ = rootProbe;
        return root;
    }

    [Fact]
    public void Instantiation_runs_creation_callbacks_inside_the_call_parents_first()
    {
        m_host.Scene.Resources.RegisterTemplate("Prefabs/Tree", BuildTree);
        var parent = m_host.Scene.CreateObject("Parent");

        // The host is not stepped between this call and the checks, so the callbacks must have run
        // by the time it returns.
        var instance = m_host.Scene.Instantiate("Prefabs/Tree", parent.Transform);

        Assert.Same(parent.Transform, instance.Transform.Parent);
        // Each object is created and enabled before the next one is touched; it is not a pass of
        // creations followed by a pass of enablings.
        Assert.Equal(
            new[] { "root.create", "root.enable", "child.create", "child.enable", "grandchild.create", "grandchild.enable", "second.create", "second.enable" },
            m_journal);
    }

    [Fact]
    public void A_template_that_instantiates_another_in_its_creation_sees_it_ready()
    {
        m_host.Scene.Resources.RegisterTemplate("Prefabs/Leaf", s =>
        {
            var leaf = s.CreateObject("Leaf");
            leaf.AddComponent(new Probe { Journal = m_journal, Label = "leaf" });
            return leaf;
        });
        m_host.Scene.Resources.RegisterTemplate("Prefabs/Maker", s =>
        {
            var maker = s.CreateObject("Maker");
            maker.AddComponent(new Probe
            {
                Journal = m_journal,
                Label = "maker",
                OnCreateAction = p =>
                {
                    // This runs inside the maker's own creation callback, so one instantiation is
                    // nested in another that has not finished.
                    var leaf = p.Scene.Instantiate("Prefabs/Leaf", p.Transform);
                    // The text is put together at this moment, so it records whether the leaf's
                    // callback had already run when the inner call returned.
                    m_journal.Add("leaf ready: " + m_journal.Contains("leaf.create"));
                    _ = leaf;
                },
            });
            return maker;
        });

        m_host.Scene.Instantiate("Prefabs/Maker");
        // The leaf's whole life so far falls between the maker's two entries: the maker is enabled
        // only once its creation callback, with all that it instantiated, is over.
        Assert.Equal(new[] { "maker.create", "leaf.create", "leaf.enable", "leaf ready: True", "maker.enable" }, m_journal);
    }

    [Fact]
    public void A_missing_template_is_an_error_that_names_its_path()
    {
        // The same unknown path has two outcomes: instantiating throws, since the caller needs an
        // object, while a plain lookup further down gives null and leaves the choice to the
        // caller.
        var e = Assert.Throws<InvalidOperationException>(() => m_host.Scene.Instantiate("Prefabs/Nothing"));
        Assert.Contains("Prefabs/Nothing", e.Message, StringComparison.Ordinal);
        Assert.Null(m_host.Scene.Resources.LoadTemplate("Prefabs/Nothing"));
    }

    /// <summary>
    /// The list covers parent steps at the start and in the middle, an absolute path, backslashes,
    /// a drive letter and a doubled slash. Some of these would not leave the folder on every
    /// system, but they are refused by form all the same.
    /// </summary>
    [Theory]
    [InlineData("../secret")]
    [InlineData("Prefabs/../../etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("Textures\\UI\\SoundOn")]
    [InlineData("C:/Windows/win.ini")]
    [InlineData("")]
    [InlineData("Prefabs//Ball")]
    public void Paths_that_could_leave_the_assets_folder_are_refused_with_an_error_naming_them(string path)
    {
        // No file has to be set up, because the refusal must depend on the path alone and not on
        // what is on the disk.
        var resources = new Resources(Path.GetTempPath());
        var e = Assert.Throws<ResourcePathException>(() => resources.FindFile(path, ".png"));
        Assert.Contains($"'{path}'", e.Message, StringComparison.Ordinal);
        Assert.Throws<ResourcePathException>(() => resources.LoadTemplate(path));
    }

    [Fact]
    public void A_picture_asked_for_ahead_twice_is_listed_once_at_the_larger_of_each_side_or_unsized_if_either_was()
    {
        var resources = new Resources(Path.GetTempPath());
        // The larger value is taken for each side separately: 92 by 40 and later 64 by 96 give 92
        // by 96, a size that nobody asked for.
        resources.LoadPictureAhead("Textures/UI/Coin", new System.Numerics.Vector2(92f, 40f));
        resources.LoadPictureAhead("Textures/UI/Close", new System.Numerics.Vector2(67f, 67f));
        resources.LoadPictureAhead("Textures/UI/Coin", new System.Numerics.Vector2(64f, 96f));
        // Asking without a size wins for good. It turns 67 by 67 into zero, which stands for
        // unsized, and the later 300 by 300 does not bring a size back.
        resources.LoadPictureAhead("Textures/UI/Close");
        resources.LoadPictureAhead("Textures/UI/Close", new System.Numerics.Vector2(300f, 300f));
        Assert.Equal(new[] { "Textures/UI/Coin", "Textures/UI/Close" }, resources.PicturesToLoadAhead);
        // The sizes run parallel to the paths, index by index, and both keep the order of the
        // first request.
        Assert.Equal(new[] { new System.Numerics.Vector2(92f, 96f), System.Numerics.Vector2.Zero }, resources.PictureAheadSizes);
        Assert.Throws<ResourcePathException>(() => resources.LoadPictureAhead("../Coin", new System.Numerics.Vector2(1f, 1f)));
    }

    [Theory]
    [InlineData("Levels/Alias", true)]
    [InlineData("ViaRoot/Levels/Inside", true)]
    [InlineData("Levels/Out", false)]
    [InlineData("Linked/Far", false)]
    [InlineData("Sneaky", false)]
    [InlineData("Trick", false)]
    [InlineData("Loop", false)]
    public void Links_are_followed_only_while_they_stay_inside_the_assets_folder(string path, bool allowed)
    {
        var top = Path.Combine(m_host.DataFolder, "links");
        var assets = Path.Combine(top, "assets");
        Directory.CreateDirectory(Path.Combine(assets, "Levels"));
        Directory.CreateDirectory(Path.Combine(top, "far", "away"));
        File.WriteAllText(Path.Combine(assets, "Levels", "Inside.json"), "{}");
        // This file and its namesake in the far folder both exist, so the Trick link leads to a
        // real file whichever way it is read, and only a correct reading refuses it.
        File.WriteAllText(Path.Combine(assets, "x.json"), "{}");
        File.WriteAllText(Path.Combine(top, "outside.json"), "{}");
        File.WriteAllText(Path.Combine(top, "far", "x.json"), "{}");
        File.WriteAllText(Path.Combine(top, "far", "away", "Far.json"), "{}");
        File.CreateSymbolicLink(Path.Combine(assets, "Levels", "Alias.json"), "Inside.json");
        // A relative target counts from the folder that holds the link, so this one leads back to
        // the assets folder, and ViaRoot/Levels/Inside is the same file as Levels/Inside.
        Directory.CreateSymbolicLink(Path.Combine(assets, "ViaRoot"), ".");
        File.CreateSymbolicLink(Path.Combine(assets, "Levels", "Out.json"), Path.Combine(top, "outside.json"));
        Directory.CreateSymbolicLink(Path.Combine(assets, "Linked"), Path.Combine(top, "far", "away"));
        // From the assets folder the target goes into Levels, back up to assets and up once more
        // to the top folder, so it ends at the outside file although it starts with an inside
        // name.
        File.CreateSymbolicLink(Path.Combine(assets, "Sneaky.json"), "Levels/../../outside.json");

        // Read as plain text this names assets/x.json; the system goes up from far/away instead.
        File.CreateSymbolicLink(Path.Combine(assets, "Trick.json"), "Linked/../x.json");
        // The two links point at each other, so following them must stop at a limit with an error
        // and not run for ever.
        File.CreateSymbolicLink(Path.Combine(assets, "Loop.json"), "Loop2.json");
        File.CreateSymbolicLink(Path.Combine(assets, "Loop2.json"), "Loop.json");

        // The assets folder may itself be reached through a link.
        var linkedRoot = Path.Combine(top, "assets-link");
        Directory.CreateSymbolicLink(linkedRoot, assets);
        // With the second root, a check that compared a resolved file with the unresolved root
        // would refuse even the allowed links.
        foreach (var resources in new[] { new Resources(assets), new Resources(linkedRoot) })
        {
            if (allowed)
            {
                Assert.Equal("{}", resources.LoadText(path, ".json"));
            }
            else if (path == "Loop")
            {
                var e = Assert.Throws<ResourcePathException>(() => resources.FindFile(path, ".json"));
                Assert.Contains("too many links", e.Message, StringComparison.Ordinal);
            }
            else
            {
                var e = Assert.Throws<ResourcePathException>(() => resources.FindFile(path, ".json"));
                // The outside files all lie under the top folder, so the message has to show where
                // the link really leads, and not only the path that was asked for.
                Assert.Contains($"'{path}' refused: it is a link to {top}", e.Message, StringComparison.Ordinal);
            }
        }
    }

    [Fact]
    public void Files_are_found_by_resource_path_and_extension_and_a_missing_one_is_null()
    {
        var root = Path.Combine(m_host.DataFolder, "assets");
        Directory.CreateDirectory(Path.Combine(root, "Sheets"));
        File.WriteAllText(Path.Combine(root, "Sheets", "Skin.csv"), "ID,Name\n1,Classic\n");
        var resources = new Resources(root);

        Assert.Equal("ID,Name\n1,Classic\n", resources.LoadText("Sheets/Skin", ".csv"));
        // A well-formed path with no file behind it is an ordinary null, unlike the refused paths
        // above, which throw.
        Assert.Null(resources.LoadText("Sheets/Missing", ".csv"));
    }
}
