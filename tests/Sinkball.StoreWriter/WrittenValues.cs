using System.Globalization;

namespace Sinkball.StoreWriter;

/// <summary>What the writer stores at each step; the test checks the store against the same rules.</summary>
internal static class WrittenValues
{
    public const string CounterKey = "counter";
    public const string TextKey = "text";
    public const string ReadyLine = "ready";
    public const string CommittedPrefix = "committed ";
    public const string BatchMode = "batch";

    // Lengths up to several pages, so some writes go through overflow pages.
    public static string TextFor(int counter) =>
        counter.ToString(CultureInfo.InvariantCulture) + ":" + new string((char)('a' + (counter % 26)), counter % 40 * 250);
}
