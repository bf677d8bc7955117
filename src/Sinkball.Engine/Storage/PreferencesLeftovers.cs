namespace Sinkball.Engine.Storage;

/// <summary>
/// The files an attempt to open a database may make beside it (the database itself when it was
/// absent, SQLite's journal files, the temporary copies of a restore or a backup). Noted before
/// the attempt, so that a failed one can take away exactly what it made and nothing that was there.
/// </summary>
internal sealed class PreferencesLeftovers
{
    private static readonly string[] s_suffixes =
    [
        "", "-wal", "-shm", "-journal",
        ".restore.tmp", ".restore.tmp-wal", ".restore.tmp-shm", ".restore.tmp-journal",
        ".bak.tmp", ".bak.tmp-wal", ".bak.tmp-shm", ".bak.tmp-journal",
    ];

    private readonly string m_path;
    private readonly bool[] m_existed = new bool[s_suffixes.Length];

    private PreferencesLeftovers(string path)
    {
        m_path = path;
        for (int i = 0; i < s_suffixes.Length; i++)
        {
            m_existed[i] = Path.Exists(path + s_suffixes[i]);
        }
    }

    public static PreferencesLeftovers Note(string path) => new(path);

    /// <summary>Deletes the files that were not there when noted; never throws.</summary>
    public void Remove()
    {
        for (int i = 0; i < s_suffixes.Length; i++)
        {
            string file = m_path + s_suffixes[i];
            if (m_existed[i] || !File.Exists(file))
            {
                continue;
            }

            try
            {
                File.Delete(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A folder that refuses the file may refuse its removal too; nothing more to do.
            }
        }
    }
}
