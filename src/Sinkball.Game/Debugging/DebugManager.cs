using Sinkball.Game.Core;

namespace Sinkball.Game.Debugging;

/// <summary>The developer panel. Not in the game yet: it is never on, so settings open normally.</summary>
public sealed class DebugManager : MonoSingleton<DebugManager>
{
    public bool IsDebug() => false;

    public void ShowDebugPanel(bool isShow)
    {
        _ = isShow;
    }
}
