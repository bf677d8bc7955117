namespace Sinkball.Game.Services;

/// <summary>A description of a native rate-us dialog: its texts and the app's store id.</summary>
public sealed class NativeRateUS
{
    public string title;
    public string message;
    public string yes;
    public string later;
    public string no;
    public string? appleId;

    public NativeRateUS(string title, string message)
        : this(title, message, "Rate app", "Later", "No, thanks")
    {
    }

    public NativeRateUS(string title, string message, string yes, string later, string no)
    {
        this.title = title;
        this.message = message;
        this.yes = yes;
        this.later = later;
        this.no = no;
    }

    public void SetAppleId(string? _appleId) => appleId = _appleId;

    /// <summary>Platform hook: shows the described dialog. This game has no native dialog, so it does nothing.</summary>
    public void InitRateUS()
    {
    }
}
