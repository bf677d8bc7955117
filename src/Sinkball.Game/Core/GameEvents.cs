namespace Sinkball.Game.Core;

/// <summary>
/// The two broadcasts of the game. Delegate lists give the rules we want for free: subscribing
/// appends, unsubscribing removes the most recent equal handler, and a send works on the list as
/// it was when the send began.
/// </summary>
public static class GameEvents
{
    // Per thread, like the singletons, so tests that run side by side do not hear each other.
    [ThreadStatic]
    private static CoinEarnedDelegate? t_coinValueChanged;

    [ThreadStatic]
    private static SkinChangedDelegate? t_skinChanged;

    public static event CoinEarnedDelegate CoinValueChanged
    {
        add => t_coinValueChanged += value;
        remove => t_coinValueChanged -= value;
    }

    public static event SkinChangedDelegate SkinChanged
    {
        add => t_skinChanged += value;
        remove => t_skinChanged -= value;
    }

    /// <summary>Sends the coin balance after a change (the new balance, not the difference).</summary>
    public static void SendCoinValueChangedEvent(int value) => t_coinValueChanged?.Invoke(value);

    public static void SendSkinChangedEvent(string skinName) => t_skinChanged?.Invoke(skinName);

    /// <summary>Forgets every subscriber of this thread (a new game scene on a test thread).</summary>
    public static void Clear()
    {
        t_coinValueChanged = null;
        t_skinChanged = null;
    }
}
