namespace Sinkball.Engine.Platform;

/// <summary>The iPhone's impact feedback: a short tap felt in the hand.</summary>
public interface IHapticFeedback
{
    void Impact(HapticImpact strength);
}
