namespace Sinkball.Game.Audio;

/// <summary>How hard a haptic pulse is felt; the values are those of the phone's impact feedback.</summary>
public enum ImpactStrength
{
    Light = 0,
    Medium = 1,
    Heavy = 2,
}
