using System.Diagnostics;
using System.Globalization;

namespace Sinkball.Bench;

/// <summary>The memory figures of this process, as probe pairs: the peak working set, and how the working set now splits into private memory and mapped files (libraries).</summary>
internal static class MemoryFigures
{
    public static string Probe()
    {
        using var self = Process.GetCurrentProcess();
        var c = CultureInfo.InvariantCulture;
        string line = string.Create(c, $"peak-memory-mb={self.PeakWorkingSet64 / (1024.0 * 1024.0):F1} managed-heap-mb={GC.GetTotalMemory(false) / (1024.0 * 1024.0):F1}");
        const string Status = "/proc/self/status";
        if (File.Exists(Status))
        {
            foreach (string entry in File.ReadAllLines(Status))
            {
                string[] parts = entry.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length >= 2 && parts[0] is "RssAnon:" or "RssFile:" && double.TryParse(parts[1], NumberStyles.None, c, out double kb))
                {
                    line += string.Create(c, $" {parts[0][..^1].ToLowerInvariant()}-mb={kb / 1024.0:F1}");
                }
            }
        }

        return line;
    }
}
