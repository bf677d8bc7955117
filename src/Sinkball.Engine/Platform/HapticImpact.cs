namespace Sinkball.Engine.Platform;

/// <summary>Strengths of an impact felt through the phone's haptics (the values the iOS feedback takes).</summary>
public enum HapticImpact
{
    Light = 0,
    Medium = 1,
    Heavy = 2,
}
