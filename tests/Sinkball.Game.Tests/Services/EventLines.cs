using Sinkball.Engine.Scenes;
using Sinkball.Engine.Storage;
using Sinkball.Game.Services;

namespace Sinkball.Game.Tests.Services;

/// <summary>The events a scene's services kept, as short lines that read well in an assertion.</summary>
internal static class EventLines
{
    /// <summary>"analytics progression Start:Game:level_001", "analytics design GameCount = 3", "social app event Game Played 2 {}".</summary>
    public static string Describe(StoredEvent e)
    {
        string line = $"{e.Service} {e.Kind} {e.Name}";
        if (e.Value is double value)
        {
            line += " = " + value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        return e.Parameters == null ? line : line + " " + e.Parameters;
    }

    /// <summary>The events the game sent (not the services' own start-up calls), oldest first.</summary>
    public static List<string> Sent(Scene scene) => Sent(OutsideServices.For(scene).Events.ReadLast(EventStore.MaxEvents));

    public static List<string> Sent(IEnumerable<StoredEvent> events) =>
        events.Where(e => e.Kind != "call").Select(Describe).ToList();
}
