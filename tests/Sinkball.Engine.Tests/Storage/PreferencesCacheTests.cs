using Sinkball.Engine.Logging;
using Sinkball.Engine.Storage;

namespace Sinkball.Engine.Tests.Storage;

/// <summary>
/// A key read once is served from memory, and what is served is always what a read of the
/// database (or a held change) would give: after a refusal, a deletion of everything, a batch
/// rolled back, or a write by another connection to the same file.
/// </summary>
public class PreferencesCacheTests
{
    [Fact]
    public void AKeyReadOnceIsServedFromMemoryAndReadsAndSavesMakeNoGarbage()
    {
        using var folder = new TempFolder();
        using PreferencesStore store = PreferencesStore.Open(folder.Root);
        store.SetInt("Coin_Amount", 10);
        store.SetString("use_skin", "Neon");
        Assert.Equal(2, store.CachedKeys);

        // Warm: the first round of calls pays for what the runtime makes once.
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            int coins = store.GetInt("Coin_Amount");
            string skin = store.GetString("use_skin");
            bool absent = store.HasKey("never_written");
            store.SetInt("Coin_Amount", coins + 1);
            using (store.BeginBatch())
            {
                store.SetInt("Level", round);
                store.SetString("use_skin", skin);
            }

            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.False(absent);
            if (round > 0)
            {
                Assert.Equal(0, bytes);
            }
        }

        Assert.Equal((13, "Neon", 2), (store.GetInt("Coin_Amount"), store.GetString("use_skin"), store.GetInt("Level")));
        Assert.Equal(4, store.CachedKeys);
    }

    [Fact]
    public void AWriteByAnotherConnectionIsSeenAtTheNextRead()
    {
        using var folder = new TempFolder();
        using PreferencesStore store = PreferencesStore.Open(folder.Root);
        using PreferencesStore other = PreferencesStore.Open(folder.Root);
        store.SetInt("Level", 3);
        Assert.Equal((3, false), (other.GetInt("Level"), other.HasKey("Coin_Amount")));

        store.SetInt("Level", 4);
        store.SetInt("Coin_Amount", 40);
        store.DeleteKey("never_there");

        Assert.Equal((4, true, 40), (other.GetInt("Level"), other.HasKey("Coin_Amount"), other.GetInt("Coin_Amount")));
    }

    [Fact]
    public void ADeletionOfEverythingEmptiesWhatIsServedAndARefusedOneKeepsIt()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        using PreferencesStore store = PreferencesStore.Open(folder.Root);
        store.SetInt("Level", 5);
        store.SetString("use_skin", "Neon");
        Assert.Equal((5, "Neon"), (store.GetInt("Level"), store.GetString("use_skin")));

        store.RefuseWrites(true);
        Assert.False(store.TryDeleteAll());
        Assert.Equal((5, "Neon"), (store.GetInt("Level"), store.GetString("use_skin")));

        store.RefuseWrites(false);
        Assert.True(store.TryDeleteAll());
        Assert.Equal((false, false, "Classic"), (store.HasKey("Level"), store.HasKey("use_skin"), store.GetString("use_skin", "Classic")));

        // Written again after the deletion, and deleted again by DeleteAll.
        store.SetInt("Level", 6);
        Assert.Equal(6, store.GetInt("Level"));
        store.DeleteAll();
        Assert.False(store.HasKey("Level"));
        using PreferencesStore disk = PreferencesStore.Open(folder.Root);
        Assert.False(disk.HasKey("Level"));
    }

    [Fact]
    public void ABatchRolledBackLeavesTheLastGoodValuesToBeServedOnceItsChangesAreDropped()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        using (PreferencesStore store = PreferencesStore.Open(folder.Root))
        {
            store.SetInt("Level", 1);
            store.SetInt("Coin_Amount", 10);
            Assert.Equal((1, 10), (store.GetInt("Level"), store.GetInt("Coin_Amount")));

            store.RefuseWrites(true);
            using (store.BeginBatch())
            {
                store.SetInt("Level", 2);
                store.DeleteKey("Coin_Amount");
            }

            // Held, not on disk: the store reads what it was told.
            Assert.Equal((2, false), (store.GetInt("Level"), store.HasKey("Coin_Amount")));

            // A deletion of everything, refused too, puts the held changes back as they were.
            Assert.False(store.TryDeleteAll());
            Assert.Equal((2, false), (store.GetInt("Level"), store.HasKey("Coin_Amount")));

            // The disk still refuses when the store closes: the held changes are lost.
        }

        using PreferencesStore reopened = PreferencesStore.Open(folder.Root);
        Assert.Equal((1, 10), (reopened.GetInt("Level"), reopened.GetInt("Coin_Amount")));
    }

    [Fact]
    public void AValueOfAnotherTypeUnderACachedKeyReadsAsItsNewType()
    {
        using PreferencesStore store = PreferencesStore.OpenInMemory();
        store.SetInt("Level", 7);
        Assert.Equal(7, store.GetInt("Level"));

        store.SetString("Level", "seven");
        Assert.Equal((false, "seven", 1f), (store.TryGetInt("Level", out _), store.GetString("Level"), store.GetFloat("Level", 1f)));

        store.SetFloat("Level", float.NaN);
        Assert.True(float.IsNaN(store.GetFloat("Level")));
        Assert.Equal("none", store.GetString("Level", "none"));
    }
}
