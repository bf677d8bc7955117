namespace Sinkball.Desktop.Tests.Support;

/// <summary>
/// A copy of the built game with assets of its own, for tests that damage or replace a shipped
/// file: the program and its assets are copied, the large native libraries are linked.
/// </summary>
public sealed class GameCopy : IDisposable
{
    private readonly TempFolder m_folder = new();

    public GameCopy()
    {
        string from = AppContext.BaseDirectory;
        foreach (string file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(m_folder.Path, Path.GetFileName(file)));
        }

        Directory.CreateSymbolicLink(Path.Combine(m_folder.Path, "runtimes"), Path.Combine(from, "runtimes"));
        Copy(Path.Combine(from, "assets"), Assets);
    }

    public string Assembly => Path.Combine(m_folder.Path, "Sinkball.dll");

    public string Assets => Path.Combine(m_folder.Path, "assets");

    /// <summary>A file of the copy's assets, by its path under the assets folder.</summary>
    public string Asset(string relative) => Path.Combine(Assets, relative.Replace('/', Path.DirectorySeparatorChar));

    public void Dispose() => m_folder.Dispose();

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }

        foreach (string folder in Directory.GetDirectories(from))
        {
            Copy(folder, Path.Combine(to, Path.GetFileName(folder)));
        }
    }
}
