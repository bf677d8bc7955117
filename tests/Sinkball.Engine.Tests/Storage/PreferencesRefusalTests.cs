/*
 * Checks what a PreferencesStore promises when its changes do not reach the disk at once.
 * RefuseWrites turns refusal on and off within a live store, while a second store opened on the
 * same folder shows what the file really holds. The tests follow held changes through reading, a
 * later successful write and closing, and count log lines and Saved events on the way. Others
 * group changes with BeginBatch, or open a store that lives in memory, either by need or on
 * purpose.
 */
using Sinkball.Engine.Logging;
using Sinkball.Engine.Storage;

namespace Sinkball.Engine.Tests.Storage;

/// <summary>A disk that refuses writes, a folder that cannot be used, and changes grouped into one transaction.</summary>
public class PreferencesRefusalTests
{
    [Fact]
    public void RefusedChangesAreHeldInMemoryReadBackAndWrittenWithTheNextChangeThatGetsThrough()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        using PreferencesStore store = PreferencesStore.Open(folder.Root);
        // These three values are written while the disk still accepts them, so that the overwrites
        // and the deletion below each have an older value on disk to differ from.
        store.SetInt("Level", 2);
        store.SetString("use_skin", "Neon");
        store.SetFloat("volume", 1f);

        // Four kinds of change follow: an overwrite, a new key, a deletion and a float set to
        // zero.
        store.RefuseWrites(true);
        store.SetInt("Level", 3);
        store.SetInt("Coin_Amount", 20);
        store.DeleteKey("use_skin");
        store.SetFloat("volume", 0f);

        // What the game reads is what it was told, never the older value on disk.
        Assert.True(store.SaveRefused);
        // The volume is read with a default of 1, so a held 0 cannot be mistaken for a missing
        // key.
        Assert.Equal((3, 20, false, 0f), (store.GetInt("Level"), store.GetInt("Coin_Amount"), store.HasKey("use_skin"), store.GetFloat("volume", 1f)));
        // A separate store does not share the held changes, so it reads only what was accepted
        // before the refusal.
        using (PreferencesStore disk = PreferencesStore.Open(folder.Root))
        {
            Assert.Equal((2, false, "Neon"), (disk.GetInt("Level"), disk.HasKey("Coin_Amount"), disk.GetString("use_skin")));
        }

        // One error for the run of refusals, naming the file.
        string error = Assert.Single(log.Lines(LogLevel.Error));
        Assert.Contains(folder.PathOf(PreferencesStore.FileName), error, StringComparison.Ordinal);

        store.RefuseWrites(false);
        // The held changes go out along with this one. Without a new change the test would show
        // nothing about a retry before closing.
        store.SetInt("Taptic", 0);

        Assert.False(store.SaveRefused);
        Assert.Null(store.SaveRefusedReason);
        using (PreferencesStore disk = PreferencesStore.Open(folder.Root))
        {
            // Taptic was set to 0 and is read with a default of 1, so a lost write would show as
            // 1.
            Assert.Equal((3, 20, false, 0f, 0), (disk.GetInt("Level"), disk.GetInt("Coin_Amount"), disk.HasKey("use_skin"), disk.GetFloat("volume", 1f), disk.GetInt("Taptic", 1)));
        }

        // The count is still one after four refused changes and the recovery; the return to normal
        // is an Info line instead.
        Assert.Single(log.Lines(LogLevel.Error));
        Assert.Contains(log.Lines(LogLevel.Info), line => line.Contains("saved again", StringComparison.Ordinal));
    }

    [Fact]
    public void ADeletionOfEverythingThatIsRefusedHidesTheDiskUntilItIsWritten()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        using (PreferencesStore store = PreferencesStore.Open(folder.Root))
        {
            store.SetInt("Level", 7);
            store.SetInt("Coin_Amount", 70);
            store.RefuseWrites(true);
            // The order matters: the held deletion hides both 7 and 70, and the 10 set after it
            // must survive. Applying the deletion last would lose the 10 as well.
            store.DeleteAll();
            store.SetInt("Coin_Amount", 10);

            Assert.Equal((false, 10), (store.HasKey("Level"), store.GetInt("Coin_Amount")));

            // Closing is one last try; the disk lets it through this time.
            store.RefuseWrites(false);
        }

        // No change was made after the refusal was lifted, so only closing the store can have
        // written the deletion and the 10.
        using (PreferencesStore store = PreferencesStore.Open(folder.Root))
        {
            Assert.Equal((false, 10), (store.HasKey("Level"), store.GetInt("Coin_Amount")));
        }
    }

    [Fact]
    public void ChangesStillRefusedWhenTheStoreClosesAreNamedInAnError()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        using (PreferencesStore store = PreferencesStore.Open(folder.Root))
        {
            // Nothing lifts this refusal, so the last try on closing fails too.
            store.RefuseWrites(true);
            store.SetInt("Level", 5);
            store.SetInt("Coin_Amount", 50);
        }

        // The first error belongs to the start of the refusals and the second to the closing,
        // which gives up the held changes.
        Assert.Equal(2, log.Lines(LogLevel.Error).Count);
        string last = log.Lines(LogLevel.Error)[1];
        // Level was changed first but is named second, so the names are not listed in the order of
        // the changes.
        Assert.Contains("Coin_Amount, Level", last, StringComparison.Ordinal);
        Assert.Contains("lost", last, StringComparison.Ordinal);
    }

    [Fact]
    public void ABatchWritesItsChangesTogetherWhenTheOutermostOneEnds()
    {
        using var folder = new TempFolder();
        using PreferencesStore store = PreferencesStore.Open(folder.Root);
        using PreferencesStore other = PreferencesStore.Open(folder.Root);
        int commits = 0;
        // Saved is raised once per commit, which makes this counter the measure of how many
        // transactions ran.
        store.Saved += () => commits++;

        using (store.BeginBatch())
        {
            store.SetInt("Level", 6);
            using (PreferencesBatch inner = store.BeginBatch())
            {
                store.SetInt("Coin_Amount", 60);
                // With the end of the using block the inner batch is disposed three times. Only
                // the first may count: if each call lowered the nesting depth, the outer batch
                // would end here and the checks below would find Level on disk.
                inner.Dispose();
                inner.Dispose();
            }

            // Set after the inner batch ended but inside the outer one, so it must join the same
            // commit.
            store.SetInt("Giving_Coin_Amount", 60);

            // Seen by this store at once, on disk only at the end.
            Assert.Equal(6, store.GetInt("Level"));
            Assert.False(other.HasKey("Level"));
            Assert.False(other.HasKey("Coin_Amount"));
            Assert.Equal(0, commits);
        }

        Assert.Equal(1, commits);
        Assert.Equal((6, 60, 60), (other.GetInt("Level"), other.GetInt("Coin_Amount"), other.GetInt("Giving_Coin_Amount")));

        // Outside a batch each change is its own commit again.
        store.SetInt("Level", 7);
        store.SetInt("Coin_Amount", 70);
        // One commit for the batch and one for each of the two single changes make 3.
        Assert.Equal(3, commits);
    }

    [Fact]
    public void ARefusedBatchIsKeptWholeAndWrittenWholeLater()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        using PreferencesStore store = PreferencesStore.Open(folder.Root);
        store.SetInt("Level", 1);
        store.RefuseWrites(true);
        // The refusal meets the batch when it ends, and its two changes are then held together.
        using (store.BeginBatch())
        {
            store.SetInt("Level", 2);
            store.SetInt("Coin_Amount", 20);
        }

        using (PreferencesStore disk = PreferencesStore.Open(folder.Root))
        {
            // Level is still 1 and Coin_Amount is absent, so no part of the batch slipped through.
            Assert.Equal((1, false), (disk.GetInt("Level"), disk.HasKey("Coin_Amount")));
        }

        store.RefuseWrites(false);
        // A single change outside any batch is enough to carry the held batch to disk with it.
        store.SetInt("Taptic", 1);
        using (PreferencesStore disk = PreferencesStore.Open(folder.Root))
        {
            Assert.Equal((2, 20), (disk.GetInt("Level"), disk.GetInt("Coin_Amount")));
        }
    }

    [Fact]
    public void APrefsDbThatIsAFolderGivesAStoreInMemoryFromTheBackupAndLeavesNothingBehind()
    {
        using var folder = new TempFolder();
        using (PreferencesStore store = PreferencesStore.Open(folder.Root))
        {
            store.SetInt("Level", 8);
        }

        // A clean start takes the backup; then the database turns into a folder.
        PreferencesStore.Open(folder.Root).Dispose();
        File.Delete(folder.PathOf(PreferencesStore.FileName));
        Directory.CreateDirectory(folder.PathOf(PreferencesStore.FileName));
        // Taken after the folder was put in place and before the store opens, so a file put aside
        // or newly created would show as a difference.
        string[] before = Listing(folder.Root);
        using var log = new LogCapture();

        using (PreferencesStore store = PreferencesStore.Open(folder.Root))
        {
            // True before any change is made: falling back to memory at the start already counts
            // as refusal.
            Assert.True(store.SaveRefused);
            Assert.Null(store.DatabasePath);
            // The 8 can only come from the backup, since the database file is gone.
            Assert.Equal(8, store.GetInt("Level"));
            store.SetInt("Level", 9);
            Assert.Equal(9, store.GetInt("Level"));
            Assert.True(store.SaveRefused);
        }

        Assert.Equal(before, Listing(folder.Root));
        // One error covers the failed opening, the change to 9 that had nowhere to go, and the
        // closing.
        string error = Assert.Single(log.Lines(LogLevel.Error));
        Assert.Contains("is a folder", error, StringComparison.Ordinal);
        Assert.Contains(folder.PathOf(PreferencesStore.FileName + ".bak"), error, StringComparison.Ordinal);
        Assert.Empty(log.Lines(LogLevel.Warning));
    }

    [Fact]
    public void AStoreInMemoryOnPurposeNeverReportsARefusalOrASave()
    {
        using PreferencesStore store = PreferencesStore.OpenInMemory();
        bool saved = false;
        // Saved speaks of the disk, so a change in a store that has no file must not raise it.
        store.Saved += () => saved = true;
        store.SetInt("Level", 2);

        Assert.False(store.SaveRefused);
        Assert.False(saved);
    }

    /// <summary>
    /// Looks into subfolders too, so it also sees anything placed inside the folder that stands in
    /// the way. Sorting is needed because the file system promises no order. Only paths are
    /// compared, not contents.
    /// </summary>
    private static string[] Listing(string root) =>
        Directory.GetFileSystemEntries(root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToArray();
}
