namespace Sinkball;

/// <summary>
/// The folder that keeps saved progress, the preferences database and the log. Unless the
/// command line names one, it is the per-user data folder (~/.local/share/Sinkball on Linux).
/// </summary>
internal static class DataFolder
{
    public const string AppFolderName = "Sinkball";
    public const string LogFileName = "sinkball.log";
    public const string OldLogFileName = "sinkball.old.log";

    /// <summary>A log past this size is moved aside at start, so it cannot grow without end.</summary>
    public const long MaxLogBytes = 4 * 1024 * 1024;

    public static string Default
    {
        get
        {
            string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            if (string.IsNullOrEmpty(root))
            {
                throw new CommandLineException("there is no per-user data folder (is HOME set?); give one with --data-dir DIR");
            }

            return Path.Combine(root, AppFolderName);
        }
    }

    /// <summary>
    /// The full path of the folder to use, created if it is not there yet. A folder that cannot
    /// be created is still returned, with the reason in <paramref name="problem"/>: the game plays
    /// on with its progress in memory. Only a path that is no path at all is a usage error.
    /// </summary>
    public static string Prepare(string? given, out string? problem)
    {
        string folder;
        try
        {
            folder = Path.GetFullPath(given ?? Default);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new CommandLineException($"cannot use the data folder '{given ?? Default}': {e.Message}", e);
        }

        if (File.Exists(folder))
        {
            throw new CommandLineException($"cannot use the data folder '{given ?? Default}': it is a file");
        }

        problem = null;
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot create the data folder {folder} ({e.Message})";
        }

        return folder;
    }

    /// <summary>The log file of a data folder, after moving an oversized old log out of the way.</summary>
    public static string PrepareLogFile(string folder)
    {
        string log = Path.Combine(folder, LogFileName);
        try
        {
            var info = new FileInfo(log);
            if (info.Exists && info.Length > MaxLogBytes)
            {
                File.Move(log, Path.Combine(folder, OldLogFileName), overwrite: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Keep appending to the big one rather than fail to start.
        }

        return log;
    }
}
