namespace Sinkball.Engine.Storage;

/// <summary>One event kept by an <see cref="EventStore"/>; a value, so that recording one makes no garbage.</summary>
/// <param name="TimeUtc">When it was recorded, in UTC.</param>
/// <param name="Service">Who received it ("analytics", "social").</param>
/// <param name="Kind">What sort of event it is ("progression", "design", "call").</param>
/// <param name="Name">The event's name as it was sent.</param>
/// <param name="Value">Its number, when it carries one.</param>
/// <param name="Parameters">Its parameters as a JSON object, when it has any.</param>
public readonly record struct StoredEvent(DateTime TimeUtc, string Service, string Kind, string Name, double? Value, string? Parameters);
