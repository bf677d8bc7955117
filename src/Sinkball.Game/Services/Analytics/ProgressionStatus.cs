namespace Sinkball.Game.Services.Analytics;

/// <summary>The stage of play a progression event reports.</summary>
public enum ProgressionStatus
{
    Start = 1,
    Complete = 2,
    Fail = 3,
}
