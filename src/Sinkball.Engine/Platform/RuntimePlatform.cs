/*
 * Tells platforms apart; Desktop comes first, so an unset value means Desktop.
 */
namespace Sinkball.Engine.Platform;

public enum RuntimePlatform
{
    Desktop,
    Android,
    IPhonePlayer,
}
