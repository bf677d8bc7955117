namespace Sinkball.Game.Services.Analytics;

/// <summary>
/// Compares the parts of a progression event's name, for the cache of names made once. Written
/// out so that the first name found again makes no garbage: a tuple's own equality has the runtime
/// make a comparer for the tuple and for each part's type the first time it is asked.
/// </summary>
internal sealed class ProgressionKeyComparer : IEqualityComparer<(ProgressionStatus Status, string First, string Second)>
{
    public static ProgressionKeyComparer Instance { get; } = new();

    public bool Equals((ProgressionStatus Status, string First, string Second) x, (ProgressionStatus Status, string First, string Second) y) =>
        x.Status == y.Status && string.Equals(x.First, y.First, StringComparison.Ordinal) && string.Equals(x.Second, y.Second, StringComparison.Ordinal);

    public int GetHashCode((ProgressionStatus Status, string First, string Second) obj) =>
        HashCode.Combine((int)obj.Status, obj.First == null ? 0 : StringComparer.Ordinal.GetHashCode(obj.First), obj.Second == null ? 0 : StringComparer.Ordinal.GetHashCode(obj.Second));
}
