namespace Sinkball.Engine.Storage;

/// <summary>
/// Changes made to a store while a batch is open are written together, in one transaction,
/// when the outermost batch is disposed; reads in between already see them. A value, so that
/// the win's save makes no garbage; each batch ends once however often it is disposed, and
/// the default one ends nothing.
/// </summary>
public readonly struct PreferencesBatch : IDisposable, IEquatable<PreferencesBatch>
{
    private readonly PreferencesStore? m_store;
    private readonly int m_id;

    internal PreferencesBatch(PreferencesStore store, int id)
    {
        m_store = store;
        m_id = id;
    }

    public void Dispose() => m_store?.EndBatch(m_id);

    public bool Equals(PreferencesBatch other) => ReferenceEquals(m_store, other.m_store) && m_id == other.m_id;

    public override bool Equals(object? obj) => obj is PreferencesBatch other && Equals(other);

    public override int GetHashCode() => m_id;

    public static bool operator ==(PreferencesBatch left, PreferencesBatch right) => left.Equals(right);

    public static bool operator !=(PreferencesBatch left, PreferencesBatch right) => !left.Equals(right);
}
