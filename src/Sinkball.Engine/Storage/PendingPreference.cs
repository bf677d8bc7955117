namespace Sinkball.Engine.Storage;

/// <summary>A change the store has made but not yet written to disk: a value of a type, or a deletion.</summary>
internal readonly record struct PendingPreference(PreferenceType Type, object? Value)
{
    public static readonly PendingPreference Deleted = new(0, null);

    public bool IsDeleted => Type == 0;
}
