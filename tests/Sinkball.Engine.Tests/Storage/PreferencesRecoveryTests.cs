/*
 * Damages or deletes the preferences database between sessions and checks what the next
 * PreferencesStore.Open makes of it. Each test fills a store in its own TempFolder, disposes it so
 * that the files can be changed, harms them, and opens the folder again while a LogCapture records
 * the warnings. Damage returns the bytes it wrote, so that a file put aside can be compared with
 * them byte for byte. A backup holds what an opening found, so a test that needs its values in the
 * backup opens the store a second time before it does any harm.
 */
using System.Text.RegularExpressions;
using Sinkball.Engine.Logging;
using Sinkball.Engine.Storage;

namespace Sinkball.Engine.Tests.Storage;

public partial class PreferencesRecoveryTests
{
    private const string Database = PreferencesStore.FileName;
    private const string Backup = PreferencesStore.FileName + ".bak";

    /// <summary>
    /// Each name must have a case in the switch in Damage; one without a case throws
    /// ArgumentOutOfRangeException there.
    /// </summary>
    public static TheoryData<string> Damages => new()
    {
        "garbage",
        "emptied",
        "cut inside the header",
        "cut in half",
        "last page overwritten",
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void DamagedDatabaseIsKeptAsideAndTheLastGoodCopyRestored(string damage)
    {
        using var folder = new TempFolder();
        using (PreferencesStore store = PreferencesStore.Open(folder.Root))
        {
            store.SetInt("Coin_Amount", 40);
            store.SetString("use_skin", "Neon");
            // Bulk for the file: the last-page case needs at least 4096 bytes to overwrite, and
            // the half case needs a body to cut through.
            store.SetString("padding", new string('p', 9000));
        }

        // This clean start copies the 40 coins into the backup; the session then spends some.
        using (PreferencesStore store = PreferencesStore.Open(folder.Root))
        {
            // 55 is written after the backup was taken, so reading 40 later proves that the value
            // came from the backup and not from the damaged file.
            store.SetInt("Coin_Amount", 55);
        }

        byte[] damaged = Damage(folder.PathOf(Database), damage);
        // Capturing starts after the damage, so the counts below cover the recovering start and
        // the reopening after it, not the two healthy sessions.
        using var log = new LogCapture();

        using (PreferencesStore store = PreferencesStore.Open(folder.Root))
        {
            Assert.Equal(folder.PathOf(Database), store.DatabasePath);
            Assert.Equal(40, store.GetInt("Coin_Amount"));
            Assert.Equal("Neon", store.GetString("use_skin"));
            // A change made on the restored store must reach the file; the last session reads this
            // 60 back.
            store.SetInt("Coin_Amount", 60);
        }

        string aside = Assert.Single(Directory.GetFiles(folder.Root, Database + ".corrupt-*"));
        Assert.Matches(CorruptName(), Path.GetFileName(aside));
        // The file put aside holds the damaged bytes unchanged, so recovery moved or copied it
        // before writing anything new.
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        string warning = Assert.Single(log.Lines(LogLevel.Warning));
        Assert.Contains(aside, warning, StringComparison.Ordinal);
        Assert.Contains(folder.PathOf(Backup), warning, StringComparison.Ordinal);

        // The restored store is an ordinary one again.
        using (PreferencesStore store = PreferencesStore.Open(folder.Root))
        {
            Assert.Equal(60, store.GetInt("Coin_Amount"));
        }

        // The capture also spans the reopening, so a second warning here would mean that the
        // restored file was taken for damaged again.
        Assert.Single(log.Lines(LogLevel.Warning));
        Assert.Empty(log.Lines(LogLevel.Error));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WithoutAGoodBackupTheStoreStartsEmptyAndSaysSo(bool backupDamagedToo)
    {
        using var folder = new TempFolder();
        using (PreferencesStore store = PreferencesStore.Open(folder.Root))
        {
            store.SetInt("Level", 9);
        }

        Damage(folder.PathOf(Database), "garbage");
        // Damage reads the file before changing it, so this case also needs the single session
        // above to have left a backup already. In the other case the backup is deleted and there
        // are no bytes to compare.
        byte[]? damagedBackup = backupDamagedToo ? Damage(folder.PathOf(Backup), "garbage") : null;
        if (!backupDamagedToo)
        {
            File.Delete(folder.PathOf(Backup));
        }

        using var log = new LogCapture();
        using (PreferencesStore store = PreferencesStore.Open(folder.Root))
        {
            Assert.False(store.HasKey("Level"));
            store.SetInt("Level", 2);
        }

        string warning = Assert.Single(log.Lines(LogLevel.Warning));
        // This pattern does not match a backup put aside, whose name continues with ".bak" after
        // the database name, so the two searches stay apart.
        Assert.Contains(Assert.Single(Directory.GetFiles(folder.Root, Database + ".corrupt-*")), warning, StringComparison.Ordinal);
        Assert.Contains(folder.PathOf(Backup), warning, StringComparison.Ordinal);
        Assert.Contains("start empty", warning, StringComparison.Ordinal);
        if (damagedBackup != null)
        {
            string backupAside = Assert.Single(Directory.GetFiles(folder.Root, Backup + ".corrupt-*"));
            Assert.Equal(damagedBackup, File.ReadAllBytes(backupAside));
            Assert.Contains(backupAside, warning, StringComparison.Ordinal);
        }

        using (PreferencesStore store = PreferencesStore.Open(folder.Root))
        {
            Assert.Equal(2, store.GetInt("Level"));
        }

        Assert.Single(log.Lines(LogLevel.Warning));
    }

    [Fact]
    public void MissingDatabaseIsRestoredFromTheBackup()
    {
        using var folder = new TempFolder();
        using (PreferencesStore store = PreferencesStore.Open(folder.Root))
        {
            store.SetInt("Level", 12);
        }

        // An empty session whose only work is the opening: it takes the backup that holds Level
        // 12. The backup of the first session was made before that value existed.
        using (PreferencesStore.Open(folder.Root))
        {
        }

        File.Delete(folder.PathOf(Database));
        using var log = new LogCapture();
        using PreferencesStore restored = PreferencesStore.Open(folder.Root);

        Assert.Equal(12, restored.GetInt("Level"));
        string warning = Assert.Single(log.Lines(LogLevel.Warning));
        Assert.Contains(folder.PathOf(Database), warning, StringComparison.Ordinal);
        Assert.Contains(folder.PathOf(Backup), warning, StringComparison.Ordinal);
    }

    /// <summary>Damages the file in place and returns its new content.</summary>
    private static byte[] Damage(string path, string damage)
    {
        byte[] bytes = File.ReadAllBytes(path);
        // Seeding with the length gives the same random bytes for a file of the same size, so a
        // failing case can be repeated.
        var random = new Random(bytes.Length);
        switch (damage)
        {
            case "garbage":
                random.NextBytes(bytes);
                break;
            case "emptied":
                bytes = [];
                break;
            case "cut inside the header":
                bytes = bytes[..60];
                break;
            case "cut in half":
                bytes = bytes[..(bytes.Length / 2)];
                break;
            case "last page overwritten":
                // Fills the last 4096 bytes of the array in place. A shorter file would give a
                // negative start and make AsSpan throw.
                random.NextBytes(bytes.AsSpan(bytes.Length - 4096));
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(damage), damage, null);
        }

        File.WriteAllBytes(path, bytes);
        return bytes;
    }

    /// <summary>
    /// The database name is spelled out here, so the pattern must change along with
    /// PreferencesStore.FileName. After it come eight digits, a dash and six digits, anchored at
    /// both ends so that no other suffix passes.
    /// </summary>
    [GeneratedRegex(@"^prefs\.db\.corrupt-\d{8}-\d{6}$")]
    private static partial Regex CorruptName();
}
