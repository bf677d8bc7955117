using Sinkball.Engine.Scenes;

namespace Sinkball.Game.Core;

/// <summary>
/// The two broadcasts of the game. Delegate lists give the rules we want for free: subscribing
/// appends, unsubscribing removes the most recent equal handler, and a send works on the list as
/// it was when the send began.
/// </summary>
public static class GameEvents
{
    public static event CoinEarnedDelegate CoinValueChanged
    {
        add => Current.CoinValueChanged += value;
        remove => Current.CoinValueChanged -= value;
    }

    public static event SkinChangedDelegate SkinChanged
    {
        add => Current.SkinChanged += value;
        remove => Current.SkinChanged -= value;
    }

    // Kept per scene, like the managers, so two games on one thread do not hear each other.
    private static Subscribers Current =>
        (Scene.Active ?? throw new InvalidOperationException("GameEvents: no scene is loaded")).Local<Subscribers>();

    /// <summary>Sends the coin balance after a change (the new balance, not the difference).</summary>
    public static void SendCoinValueChangedEvent(int value) => Current.CoinValueChanged?.Invoke(value);

    public static void SendSkinChangedEvent(string skinName) => Current.SkinChanged?.Invoke(skinName);

    /// <summary>Forgets every subscriber of the loaded scene.</summary>
    public static void Clear()
    {
        if (Scene.Active == null)
        {
            return;
        }

        var current = Current;
        current.CoinValueChanged = null;
        current.SkinChanged = null;
    }

    private sealed class Subscribers
    {
        public CoinEarnedDelegate? CoinValueChanged;
        public SkinChangedDelegate? SkinChanged;
    }
}
