using Sinkball.Engine.Logging;
using Sinkball.Game.Core;
using Sinkball.Game.Services.Internal;

namespace Sinkball.Game.Services;

/// <summary>
/// The rate-us manager. The four hooks that would show a native dialog or open the store page
/// do nothing here; the answer handling is complete, for a platform dialog to plug into.
/// </summary>
public sealed class StoreKitMgr : MonoSingleton<StoreKitMgr>
{
    private CorvaneSettings? _settings;

    protected override void OnCreate() => _settings = CorvaneSettings.Load(Scene.Resources, Scene.Log);

    protected override void OnEnable() => IOSRateUsPopUp.onRateUSPopupComplete += OnRateUSPopupComplete;

    protected override void OnDisable() => IOSRateUsPopUp.onRateUSPopupComplete -= OnRateUSPopupComplete;

    /// <summary>Platform hook: starts the rating flow; nothing on this platform.</summary>
    public void RateUsApp()
    {
    }

    /// <summary>Builds the description of the dialog, with the app's store id, and hands it to the platform.</summary>
    public void OnRatePopUp()
    {
        var rateUs = new NativeRateUS("Like this game?", "Please rate to support future updates!");
        rateUs.SetAppleId(_settings?.IOSAppID);
        rateUs.InitRateUS();
    }

    /// <summary>Platform hook: shows the native dialog with these texts; nothing on this platform.</summary>
    public void ShowRateUsPopUP(string title, string message, string rate, string remind, string declined)
    {
    }

    /// <summary>Platform hook: opens the app's rating page in the store; nothing on this platform.</summary>
    public void RedirectToAppStoreRatingPage()
    {
    }

    public void OnRateUSPopupComplete(MessageState state)
    {
        switch (state)
        {
            case MessageState.RATED:
                Log.Info("Rate Button pressed");
                break;
            case MessageState.REMIND:
                Log.Info("Remind Button pressed");
                break;
            case MessageState.DECLINED:
                Log.Info("Declined Button pressed");
                break;
        }
    }
}
