/*
 * Loads the skin catalogue from a small CSV sheet in a temporary folder and checks its lists,
 * unlock flags, skin in use and reported errors. Catalogue sets up the folder and a headless host
 * with an in-memory store. The manager is created, and the sheet read, when the singleton is first
 * reached, so flags meant to be there at loading go in through beforeLoad, and tests touch Skins
 * before they look at the log. Lists held by the manager and keys in the store are checked side by
 * side, as an unlock must change both.
 */
using Sinkball.Engine.Hosting;
using Sinkball.Engine.Logging;
using Sinkball.Game.Core;
using Sinkball.Game.Economy;

namespace Sinkball.Game.Tests.Economy;

public sealed class SkinCatalogueTests
{
    /// <summary>
    /// "Classic" and "classic" are two skins, since names are compared with case: only the first is
    /// the default, and the other starts locked. Rows keep their order, so King with id 6 stands at
    /// index 5.
    /// </summary>
    private const string Sheet = """
        ID,Name,Type
        1,Classic,0
        2,Cherry,0
        3,classic,0
        4,Zebra,1
        5,Saturn,1
        6,King,2
        """;

    /// <summary>A scene with nothing but a skin sheet (or none) and an empty store, to reach the catalogue through.</summary>
    private sealed class Catalogue : IDisposable
    {
        /// <summary>
        /// A new GUID for each instance keeps tests from reading or deleting each other's sheets.
        /// </summary>
        private readonly string m_assets = Path.Combine(Path.GetTempPath(), "sinkball-skins-" + Guid.NewGuid().ToString("N"));

        public Catalogue(string? sheet, Action<HeadlessHost>? beforeLoad = null)
        {
            Directory.CreateDirectory(Path.Combine(m_assets, "Sheets"));
            // With null the folder exists but holds no sheet, which is the missing file case.
            if (sheet != null)
            {
                File.WriteAllText(Path.Combine(m_assets, "Sheets", "Skin.csv"), sheet);
            }

            Host = new HeadlessHost(new HeadlessOptions { AssetsRoot = m_assets, InMemoryStore = true });
            // The events are static and outlive a host, so handlers left by an earlier test are
            // dropped here. A test must subscribe after this, or its own handler would go too.
            GameEvents.Clear();
            // The host and its store exist by now but the catalogue has not been asked for, so
            // this is the moment to store flags it should find.
            beforeLoad?.Invoke(Host);
        }

        public HeadlessHost Host { get; }

        public SkinManager Skins => SkinManager.Instance;

        /// <summary>
        /// Runs over the log anew each time it is enumerated, so it shows the errors up to that
        /// moment and must be read after the catalogue has loaded.
        /// </summary>
        public IEnumerable<string> Errors => Host.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

        public void Dispose()
        {
            // The host goes first, so that nothing it may hold open in the folder stands in the
            // way of the delete.
            Host.Dispose();
            Directory.Delete(m_assets, recursive: true);
        }
    }

    [Fact]
    public void A_fresh_install_has_only_classic_unlocked_and_in_use_and_every_other_skin_locked_on_its_page()
    {
        using var c = new Catalogue(Sheet);
        var skins = c.Skins;
        Assert.Equal("Classic", SkinDataManager.UseSkinName);
        Assert.Equal("Classic", SkinDataManager.GetDefaultSkinName());
        Assert.True(skins.IsUseSkin("Classic"));
        Assert.Equal(new[] { "Classic" }, skins.unlockSkinDict[SkinType.Common]);
        Assert.Equal(new[] { "Cherry", "classic" }, skins.notUnlockSkinDict[SkinType.Common]);
        Assert.Equal(new[] { "Zebra", "Saturn" }, skins.notUnlockSkinDict[SkinType.Rare]);
        Assert.Equal(new[] { "King" }, skins.notUnlockSkinDict[SkinType.Legendary]);
        Assert.Empty(skins.unlockSkinDict[SkinType.Rare]);
        // Sorted before comparing, because a dictionary promises no order of its keys.
        Assert.Equal(new[] { SkinType.Common, SkinType.Rare, SkinType.Legendary }, skins.skinListDicts.Keys.Order());

        // The page lists keep sheet order and are the same list every time.
        Assert.Equal(new[] { "Zebra", "Saturn" }, skins.GetSkinListByType(SkinType.Rare)!.Select(b => b.name));
        Assert.Same(skins.GetSkinListByType(SkinType.Rare), skins.GetSkinListByType(SkinType.Rare));
        // Blank has no page and gives null, whereas a page without skins gives an empty list.
        Assert.Null(skins.GetSkinListByType(SkinType.Blank));
        var king = skins.GetSkinData("King")!;
        Assert.Equal((6, SkinType.Legendary), (king.id, king.type));
        Assert.Same(king, skins.GetSkinList()[5]);
        Assert.Null(skins.GetSkinData("Nope"));
        Assert.Contains(c.Host.Log.Entries, e => e.Message == "Create MonoSingleton : " + typeof(SkinManager).FullName);
    }

    /// <summary>
    /// A null means that no flag is stored. Classic stays unlocked even with a stored 0, and for
    /// other names a 2 or a -1 counts as locked just like no flag. "Nope" is not in the sheet and
    /// is simply not unlocked.
    /// </summary>
    [Theory]
    [InlineData("Classic", null, true)]
    [InlineData("Classic", 0, true)]
    [InlineData("Cherry", 1, true)]
    [InlineData("Cherry", 2, false)]
    [InlineData("Cherry", -1, false)]
    [InlineData("classic", null, false)]
    [InlineData("classic", 1, true)]
    [InlineData("Nope", null, false)]
    public void A_skin_is_unlocked_when_it_is_classic_exactly_or_exactly_1_is_stored(string name, int? stored, bool unlocked)
    {
        using var c = new Catalogue(Sheet, host =>
        {
            if (stored != null)
            {
                host.Prefs.SetInt(SkinConstants.KEY_SKIN_UNLOCK + name, stored.Value);
            }
        });
        Assert.Equal(unlocked, SkinDataManager.IsUnlockSkin(name));
        Assert.Equal(unlocked, c.Skins.IsUnlockSkin(name));
        var bean = c.Skins.GetSkinData(name);
        // A name outside the sheet has no entry and stands in neither list, so the rest applies to
        // known skins only.
        if (bean != null)
        {
            Assert.Equal(unlocked, c.Skins.IsUnlockSkin(bean));
            var lists = unlocked ? c.Skins.unlockSkinDict : c.Skins.notUnlockSkinDict;
            Assert.Contains(name, lists[bean.type]);
        }
    }

    [Fact]
    public void Unlocking_moves_a_name_once_writes_only_known_names_and_never_changes_the_skin_in_use()
    {
        using var c = new Catalogue(Sheet);
        var skins = c.Skins;
        var events = new List<string>();
        GameEvents.SkinChanged += events.Add;

        skins.UnlockSkin("Nope");
        Assert.False(c.Host.Prefs.HasKey(SkinConstants.KEY_SKIN_UNLOCK + "Nope"));

        skins.UnlockSkin("Saturn");
        // Repeated on purpose: a second unlock that was not ignored would put Saturn into the
        // unlocked list twice, which the exact comparison below would catch.
        skins.UnlockSkin("Saturn");
        Assert.Equal(1, c.Host.Prefs.GetInt(SkinConstants.KEY_SKIN_UNLOCK + "Saturn"));
        Assert.Equal(new[] { "Saturn" }, skins.unlockSkinDict[SkinType.Rare]);
        Assert.Equal(new[] { "Zebra" }, skins.notUnlockSkinDict[SkinType.Rare]);
        Assert.Equal((1, 1), (skins.GetSkinCount(SkinType.Rare, UnlockStatus.Unlocked), skins.GetSkinCount(SkinType.Rare, UnlockStatus.NotUnlock)));
        Assert.True(skins.IsHaveNotUnlockSkin(SkinType.Rare));
        Assert.Equal("Classic", SkinDataManager.UseSkinName);
        Assert.Empty(events);

        // Counts: All is the whole catalogue whatever the type; an unknown status counts nothing.
        Assert.Equal(6, skins.GetSkinCount(SkinType.Rare, UnlockStatus.All));
        Assert.Equal(6, skins.GetSkinCount(SkinType.Blank, UnlockStatus.All));
        Assert.Equal(0, skins.GetSkinCount(SkinType.Common, (UnlockStatus)7));
        // Blank has no list to count, and the answer is 0 rather than an exception.
        Assert.Equal(0, skins.GetSkinCount(SkinType.Blank, UnlockStatus.NotUnlock));
    }

    [Fact]
    public void Changing_to_the_skin_in_use_does_nothing_and_to_another_stores_it_and_sends_one_event()
    {
        using var c = new Catalogue(Sheet);
        var skins = c.Skins;
        var events = new List<string>();
        GameEvents.SkinChanged += events.Add;

        skins.ChangeSkin("Classic");
        // Classic is in use here by default and not through a stored key, so choosing it must
        // leave the store untouched.
        Assert.False(c.Host.Prefs.HasKey(SkinConstants.KEY_USE_SKIN));
        Assert.Empty(events);

        skins.ChangeSkin("King");
        Assert.Equal("King", c.Host.Prefs.GetString(SkinConstants.KEY_USE_SKIN));
        Assert.Equal(new[] { "King" }, events);
        Assert.True(skins.IsUseSkin("King"));
        Assert.False(skins.IsUseSkin("king"));
    }

    [Theory]
    [InlineData("ID,Name,Type\n1,Classic,0\n2,Odd,3\n3,Later,1\n", 3, "type 3 of skin 'Odd' is not 0")]
    [InlineData("ID,Name,Type\n1,Classic,0\n2,Odd,100\n", 3, "type 100")]
    [InlineData("ID,Name,Type\n1,Classic,0\n2,Zebra,1\n3,Zebra,2\n4,Later,1\n", 4, "the name 'Zebra' is taken by an earlier row")]
    [InlineData("ID,Name,Type\n1,Classic,0\n2,../../Out,1\n", 3, "has a slash")]
    [InlineData("ID,Name,Type\n1,Classic,0\n2,..,1\n", 3, "cannot name the skin's model")]
    [InlineData("ID,Name,Type\n1,Classic,0\n2,a\\b,1\n", 3, "has a slash")]
    [InlineData("ID,Name,Type\n1,Classic,0\n2,,1\n", 3, "no name")]
    public void A_bad_row_ends_the_loading_there_with_its_file_and_line_and_keeps_the_rows_before(string sheet, int line, string reason)
    {
        using var c = new Catalogue(sheet);
        var skins = c.Skins;
        var error = Assert.Single(c.Errors);
        Assert.StartsWith($"Sheets/Skin.csv:{line}: ", error, StringComparison.Ordinal);
        Assert.Contains(reason, error, StringComparison.Ordinal);
        Assert.Equal(line - 2, skins.GetSkinList().Count);
        // The "Later" rows are valid in themselves, so their absence shows that loading stopped at
        // the bad row instead of skipping it.
        Assert.Null(skins.GetSkinData("Later"));
        // The three pages exist even when loading broke off before any skin of a type was read.
        Assert.Equal(new[] { SkinType.Common, SkinType.Rare, SkinType.Legendary }, skins.notUnlockSkinDict.Keys.Order());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("ID,Name,Type\n")]
    public void A_missing_or_empty_sheet_leaves_three_empty_pages_and_says_nothing(string? sheet)
    {
        using var c = new Catalogue(sheet);
        var skins = c.Skins;
        Assert.Empty(skins.GetSkinList());
        Assert.All(SkinManager.skinTypes, t => Assert.Empty(skins.GetSkinListByType(t)!));
        // Neither a missing file nor a sheet with only a header counts as a fault, so nothing but
        // Info lines may appear.
        Assert.DoesNotContain(c.Host.Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void A_sheet_that_cannot_be_read_is_reported_and_still_leaves_the_three_pages()
    {
        // "zero" is not a number, so reading the cell itself fails, unlike the type 3 above, which
        // reads well and is then refused by its value.
        using var c = new Catalogue("ID,Name,Type\n1,Classic,zero\n");
        var skins = c.Skins;
        Assert.Contains(c.Errors, e => e.Contains("Sheets/Skin.csv:2:", StringComparison.Ordinal) && e.Contains("'zero' in column Type", StringComparison.Ordinal));
        Assert.Empty(skins.GetSkinList());
        Assert.All(SkinManager.skinTypes, t => Assert.NotNull(skins.GetSkinListByType(t)));
    }

    [Fact]
    public void The_page_table_is_common_rare_legendary_at_150_300_500()
    {
        Assert.Equal(new[] { SkinType.Common, SkinType.Rare, SkinType.Legendary }, SkinManager.skinTypes);
        // Goes with skinTypes by position: index 1 is Rare at 300.
        Assert.Equal(new[] { 150, 300, 500 }, SkinManager.skinUnlockPrice);
        // These numbers are what the Type column of the sheet holds, so renumbering the enum would
        // move skins to other pages.
        Assert.Equal((0, 1, 2, 100), ((int)SkinType.Common, (int)SkinType.Rare, (int)SkinType.Legendary, (int)SkinType.Blank));
        Assert.Equal((0, 1, 2), ((int)UnlockStatus.All, (int)UnlockStatus.Unlocked, (int)UnlockStatus.NotUnlock));
        Assert.Equal(100, SkinConstants.REWARDVIDEO_FREE_DIAMOND);
    }
}
