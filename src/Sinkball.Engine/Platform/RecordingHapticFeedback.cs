namespace Sinkball.Engine.Platform;

/// <summary>Haptics for tests: remembers every impact, oldest first.</summary>
public sealed class RecordingHapticFeedback : IHapticFeedback
{
    public List<HapticImpact> Impacts { get; } = new();

    public void Impact(HapticImpact strength) => Impacts.Add(strength);
}
