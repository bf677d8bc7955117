namespace Sinkball.Engine.Storage;

/// <summary>
/// Changes made to a store while a batch is open are written together, in one transaction,
/// when the outermost batch is disposed; reads in between already see them.
/// </summary>
public sealed class PreferencesBatch : IDisposable
{
    private PreferencesStore? m_store;

    internal PreferencesBatch(PreferencesStore store) => m_store = store;

    public void Dispose()
    {
        // Once only, however often it is called.
        m_store?.EndBatch();
        m_store = null;
    }
}
