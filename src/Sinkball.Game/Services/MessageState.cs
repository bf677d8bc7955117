namespace Sinkball.Game.Services;

/// <summary>The answer of a rate-us dialog; the bridge produces only RATED, REMIND and DECLINED.</summary>
public enum MessageState
{
    OK = 0,
    YES = 1,
    NO = 2,
    RATED = 3,
    REMIND = 4,
    DECLINED = 5,
    CLOSED = 6,
}
