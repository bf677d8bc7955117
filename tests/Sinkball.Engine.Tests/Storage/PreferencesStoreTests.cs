/*
 * Covers the everyday contract of PreferencesStore: a value reads back only as the type it was
 * written with, missing keys give defaults, and changes outlive the session. Tests that need a
 * file use a TempFolder and reopen the store on it, since a fresh store can know only what reached
 * the disk; the others use OpenInMemory. AssertReads does the checking for the type tests by
 * asking for one key through all three getters.
 */
using Sinkball.Engine.Logging;
using Sinkball.Engine.Storage;

namespace Sinkball.Engine.Tests.Storage;

public class PreferencesStoreTests
{
    /// <summary>
    /// These three fallbacks occur nowhere among the stored values, so getting one back proves that
    /// the getter returned its default.
    /// </summary>
    private const int OtherInt = -7;
    private const float OtherFloat = -7.5f;
    private const string OtherString = "fallback";

    /// <summary>
    /// The runtime type of each value picks the setter, so the f suffix matters: 0f tests a float
    /// and 0 an int. The rows take in the limits of both number types, negative zero, NaN, text
    /// with a nul inside, a key holding SQL and an empty key.
    /// </summary>
    public static TheoryData<string, object> StoredValues => new()
    {
        { "Level", 7 },
        { "Buy_Coin_Amount", 0 },
        { "lowest", int.MinValue },
        { "highest", int.MaxValue },
        { "volume", 1.0f },
        { "muted", 0f },
        { "negative zero", -0f },
        { "smallest", float.Epsilon },
        { "largest", float.MaxValue },
        { "minus infinity", float.NegativeInfinity },
        { "not a number", float.NaN },
        { "use_skin", "Classic" },
        { "blank", "" },
        { "unicode", "Ünïcødé 中文 🎱" },
        { "embedded nul", "a\0b" },
        { "long", new string('x', 20_000) },
        { "x'); DROP TABLE prefs; --", "quoted key" },
        { "", 5 },
    };

    [Theory]
    [MemberData(nameof(StoredValues))]
    public void ValueReadsBackAsItsOwnTypeOnlyAndSurvivesReopening(string key, object value)
    {
        using var folder = new TempFolder();
        using (PreferencesStore store = PreferencesStore.Open(folder.Root))
        {
            switch (value)
            {
                case int i: store.SetInt(key, i); break;
                case float f: store.SetFloat(key, f); break;
                // Whatever is not an int or a float must be a string here; a row of another type
                // would fail at the cast.
                default: store.SetString(key, (string)value); break;
            }

            // Checked once in the session that wrote the value and once after reopening, which
            // tells a bad read from a bad save.
            AssertReads(store, key, value);
        }

        // Reads of the other types must not have disturbed the stored value.
        using (PreferencesStore store = PreferencesStore.Open(folder.Root))
        {
            AssertReads(store, key, value);
        }
    }

    [Fact]
    public void MissingKeysReadAsTheDefaults()
    {
        using PreferencesStore store = PreferencesStore.OpenInMemory();
        // The key differs from "Level" only in case, so the checks below also show that keys are
        // case-sensitive.
        store.SetInt("level", 3);

        Assert.False(store.HasKey("Level"));
        Assert.Equal(1, store.GetInt("Level", 1));
        // With no default given, a missing key reads as 0, 0f or an empty string and never as
        // null.
        Assert.Equal(0, store.GetInt("Coin_Amount"));
        Assert.Equal(0f, store.GetFloat("volume"));
        Assert.Equal("", store.GetString("use_skin"));
        Assert.Null(store.DatabasePath);
    }

    [Fact]
    public void WritingAnotherTypeReplacesBothValueAndType()
    {
        using PreferencesStore store = PreferencesStore.OpenInMemory();
        store.SetInt("k", 5);
        store.SetString("k", "five");

        // The string took the place of the int, so an int read finds no int and returns its
        // default. If both were kept side by side, this would give 5.
        Assert.Equal(OtherInt, store.GetInt("k", OtherInt));
        Assert.Equal("five", store.GetString("k"));

        store.SetFloat("k", 0.5f);
        Assert.Equal(OtherString, store.GetString("k", OtherString));
        Assert.Equal(0.5f, store.GetFloat("k"));
    }

    [Fact]
    public void DeletesAreKeptAcrossReopening()
    {
        using var folder = new TempFolder();
        using (PreferencesStore store = PreferencesStore.Open(folder.Root))
        {
            store.SetInt("Level", 4);
            store.SetFloat("volume", 0f);
            store.SetString("use_skin", "Neon");
            store.DeleteKey("Level");
            // Deleting a key that does not exist must pass without an exception and leave the
            // others alone.
            store.DeleteKey("never written");
        }

        using (PreferencesStore store = PreferencesStore.Open(folder.Root))
        {
            Assert.False(store.HasKey("Level"));
            Assert.Equal(1, store.GetInt("Level", 1));
            Assert.Equal("Neon", store.GetString("use_skin"));
            // Clears values that an earlier session wrote, not only those set in this one.
            store.DeleteAll();
            Assert.False(store.HasKey("volume"));
            Assert.Equal(1f, store.GetFloat("volume", 1f));
        }

        using (PreferencesStore store = PreferencesStore.Open(folder.Root))
        {
            Assert.False(store.HasKey("volume"));
            Assert.False(store.HasKey("use_skin"));
            // A store emptied by DeleteAll must still take new values; the last session reads this
            // one back.
            store.SetInt("game_count", 1);
        }

        using (PreferencesStore store = PreferencesStore.Open(folder.Root))
        {
            Assert.Equal(1, store.GetInt("game_count"));
        }
    }

    [Fact]
    public void ChangesAreOnDiskBeforeTheCallReturns()
    {
        // A second store on the same file sees every change at once: nothing is held back in memory.
        using var folder = new TempFolder();
        using PreferencesStore first = PreferencesStore.Open(folder.Root);
        first.SetInt("Coin_Amount", 25);
        using PreferencesStore second = PreferencesStore.Open(folder.Root);

        Assert.Equal(25, second.GetInt("Coin_Amount"));
        // Now the other way round: the first store wrote 25 itself, so reading 15 shows that it
        // does not answer from a copy of its own.
        second.SetInt("Coin_Amount", 15);
        Assert.Equal(15, first.GetInt("Coin_Amount"));
        second.DeleteAll();
        Assert.False(first.HasKey("Coin_Amount"));
    }

    [Fact]
    public void UnusableDataFolderFallsBackToMemoryWithAnError()
    {
        using var folder = new TempFolder();
        string notAFolder = folder.PathOf("occupied");
        // A file already has this name, so no folder can be created or used at the path.
        File.WriteAllText(notAFolder, "a file where the data folder should be");
        using var log = new LogCapture();

        using PreferencesStore store = PreferencesStore.Open(notAFolder);
        store.SetInt("Level", 2);

        Assert.Null(store.DatabasePath);
        // Unlike a store opened in memory on purpose, this one reports refusal, because its
        // changes were meant for a disk.
        Assert.True(store.SaveRefused);
        Assert.Equal(2, store.GetInt("Level"));
        Assert.Contains(log.Lines(LogLevel.Error), line => line.Contains(notAFolder, StringComparison.Ordinal));
    }

    /// <summary>
    /// Expects the value from the getter of its own type and the fallback from the other two. For
    /// Level 7 that means 7, -7.5 and "fallback".
    /// </summary>
    private static void AssertReads(PreferencesStore store, string key, object value)
    {
        Assert.True(store.HasKey(key));
        Assert.Equal(value is int i ? i : OtherInt, store.GetInt(key, OtherInt));
        // Bit patterns, so that -0 and NaN are told apart from 0 and from each other.
        Assert.Equal(
            BitConverter.SingleToInt32Bits(value is float f ? f : OtherFloat),
            BitConverter.SingleToInt32Bits(store.GetFloat(key, OtherFloat)));
        // The cast gives null for a boxed number, which selects the fallback. An empty string is
        // not null, so the blank row still expects an empty string.
        Assert.Equal(value as string ?? OtherString, store.GetString(key, OtherString));
    }
}
