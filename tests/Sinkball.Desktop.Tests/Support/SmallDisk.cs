using System.Diagnostics;

namespace Sinkball.Desktop.Tests.Support;

/// <summary>
/// A tiny file system of its own (tmpfs) for the tests of full and read-only disks: mounted on a
/// fresh folder, filled to the last byte or turned read-only on demand, unmounted after the test.
/// Mounting needs root (or the right capability); where it is refused the tests say so and skip.
/// </summary>
public sealed class SmallDisk : IDisposable
{
    private readonly string m_filler;

    private SmallDisk(string path)
    {
        Path = path;
        m_filler = System.IO.Path.Combine(path, "filler.bin");
    }

    public string Path { get; }

    /// <summary>A mounted disk of <paramref name="kilobytes"/>, or null with the reason it could not be had.</summary>
    public static SmallDisk? TryMount(int kilobytes, out string why)
    {
        string path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "sinkball-disk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        if (!Run("mount", out why, "-t", "tmpfs", "-o", $"size={kilobytes}k,mode=0777", "tmpfs", path))
        {
            Directory.Delete(path);
            why = "a small disk could not be mounted for this test (" + why + "); it needs root";
            return null;
        }

        return new SmallDisk(path);
    }

    /// <summary>Takes every free byte, so the next write fails with "no space left on device".</summary>
    public void Fill()
    {
        // Unbuffered, so each write reaches the file system and closing has nothing left to write.
        using var stream = new FileStream(m_filler, FileMode.Append, FileAccess.Write, FileShare.None, bufferSize: 0);
        foreach (int size in new[] { 65536, 4096, 1 })
        {
            var block = new byte[size];
            try
            {
                while (true)
                {
                    stream.Write(block);
                }
            }
            catch (IOException)
            {
                // Full at this size; the smaller blocks take what is left.
            }
        }
    }

    public void Free() => File.Delete(m_filler);

    public void MakeReadOnly()
    {
        if (!Run("mount", out string why, "-o", "remount,ro", Path))
        {
            throw new InvalidOperationException("could not make the small disk read-only: " + why);
        }
    }

    public void Dispose()
    {
        // Lazy, so a file a child still holds does not keep the mount.
        Run("umount", out _, "-l", Path);
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static bool Run(string program, out string output, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }

        try
        {
            using var process = Process.Start(start)!;
            output = (process.StandardError.ReadToEnd() + process.StandardOutput.ReadToEnd()).Trim();
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            output = e.Message;
            return false;
        }
    }
}
