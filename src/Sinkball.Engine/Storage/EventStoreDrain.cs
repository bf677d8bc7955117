namespace Sinkball.Engine.Storage;

/// <summary>The thread pool's work item that writes an event store's queue; one per store, queued again and again.</summary>
internal sealed class EventStoreDrain : IThreadPoolWorkItem
{
    private readonly EventStore m_store;

    public EventStoreDrain(EventStore store) => m_store = store;

    public void Execute() => m_store.Drain();
}
