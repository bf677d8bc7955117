namespace Sinkball.Game.Tests.Core;

/// <summary>
/// Tests that count the bytes a frame allocates on its thread run alone, after the others: with
/// the whole suite at work the thread pool's shared queue grows under the events the game hands
/// it, and that growth would be counted against the frame that queued the event.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class QuietCollection
{
    public const string Name = "quiet";
}
