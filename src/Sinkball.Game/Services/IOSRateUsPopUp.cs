using System.Globalization;
using Sinkball.Engine.Scenes;

namespace Sinkball.Game.Services;

/// <summary>
/// The bridge to a native rate-us dialog: one scene object per dialog shown, named so that the
/// platform can address it, which takes the button the player pressed and passes the answer
/// on to every handler of <see cref="onRateUSPopupComplete"/>.
/// </summary>
public sealed class IOSRateUsPopUp : Component
{
    public const string OBJECT_NAME = "IOSRateUsPopUp";

    // Per scene, as every static of the services layer.
    private static readonly SceneLocal<OnRateUSPopupComplete?> s_handlers = new();

    public string? title;
    public string? message;
    public string? rate;
    public string? remind;
    public string? declined;

    /// <summary>The app's store id; nothing sets it.</summary>
    public string? appleId;

    /// <summary>Receives the answer of every dialog.</summary>
    public static event OnRateUSPopupComplete? onRateUSPopupComplete
    {
        add => s_handlers.Value += value;
        remove => s_handlers.Value -= value;
    }

    public static IOSRateUsPopUp Create() => Create("Like the Game?", "Rate US");

    public static IOSRateUsPopUp Create(string title, string message) => Create(title, message, "Rate Now", "Ask me later", "No, thanks");

    public static IOSRateUsPopUp Create(string title, string message, string rate, string remind, string declined)
    {
        var scene = Scene.Active ?? throw new InvalidOperationException("IOSRateUsPopUp: no scene is loaded");
        var popup = scene.CreateObject(OBJECT_NAME).AddComponent<IOSRateUsPopUp>();
        popup.title = title;
        popup.message = message;
        popup.rate = rate;
        popup.remind = remind;
        popup.declined = declined;
        popup.init();
        return popup;
    }

    public static void RaiseOnOnRateUSPopupComplete(MessageState state) => s_handlers.Value?.Invoke(state);

    public void init() => StoreKitMgr.Instance.ShowRateUsPopUP(title!, message!, rate!, remind!, declined!);

    /// <summary>
    /// The dialog's answer: "0" rate (the store page opens first), "1" remind, "2" decline; any
    /// other number answers nothing. Text that is not a 16-bit decimal number throws and leaves
    /// the bridge in place; otherwise the bridge's object goes.
    /// </summary>
    public void OnRatePopUpCallBack(string? buttonIndex)
    {
        short index = buttonIndex == null ? (short)0 : short.Parse(buttonIndex, NumberStyles.Integer, CultureInfo.InvariantCulture);
        switch (index)
        {
            case 0:
                StoreKitMgr.Instance.RedirectToAppStoreRatingPage();
                RaiseOnOnRateUSPopupComplete(MessageState.RATED);
                break;
            case 1:
                RaiseOnOnRateUSPopupComplete(MessageState.REMIND);
                break;
            case 2:
                RaiseOnOnRateUSPopupComplete(MessageState.DECLINED);
                break;
        }

        SceneObject.Destroy();
    }
}
