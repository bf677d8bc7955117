using System.Globalization;
using System.Numerics;
using Sinkball.Engine.Logging;
using Sinkball.Engine.Scenes;
using Sinkball.Engine.Storage;
using Sinkball.Engine.Ui;
using Sinkball.Game.Audio;
using Sinkball.Game.Core;
using Sinkball.Game.Economy;
using Sinkball.Game.Ui;

namespace Sinkball.Game.Debugging;

/// <summary>
/// The developer panel, reachable in developer mode only (the settings button opens it instead
/// of the settings): jump to a level, step a level back or on, add coins, unlock every skin,
/// empty the saved data, and play the level in play to its win. A number that cannot be read
/// changes nothing: the field shakes and turns red, and the panel says why.
/// </summary>
public sealed class DebugManager : MonoSingleton<DebugManager>
{
    public const string READY_TEXT = "Type a number, Enter to apply";
    public const string EMPTY_TEXT = "Type a number first";
    public const string CLEARED_TEXT = "Saved data cleared: next start is fresh";

    // Placed by the scene builder; the developer mode comes from the command line's --dev.
    public bool m_isOpenDebug;
    public SceneObject? m_debugPanel;
    public InputField? m_levelInput;
    public InputField? m_addCoinInput;
    public UiText? m_statusText;
    public LevelAutoPlayer? m_autoPlayer;

    // The status line's colours: the game's soft ink, and the shop's warning red for a refusal.
    public Vector4 m_statusColor = HudLook.SoftInk;
    public Vector4 m_refusedColor = Shop.ShopLook.Warning;

    public bool IsDebug() => m_isOpenDebug;

    /// <summary>True while the panel is on screen: it lies over the board, which then takes no taps.</summary>
    public bool IsPanelShowing => m_debugPanel is { IsDestroyed: false } && m_debugPanel.ActiveInHierarchy;

    protected override void OnCreate() => ShowDebugPanel(false);

    public void ShowDebugPanel(bool isShow)
    {
        m_debugPanel?.SetActive(isShow);
        if (isShow)
        {
            // Back in the tester's hands: a level being played to its win stops where it is.
            m_autoPlayer?.Stop();
            Config();
            Status(READY_TEXT, false);
        }
    }

    public void Config()
    {
        if (m_levelInput != null)
        {
            m_levelInput.Text = DataManager.Level.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void OnBtnClose()
    {
        ClickSound();
        ShowDebugPanel(false);
    }

    /// <summary>Esc: closes the panel when it is open; false when it was not.</summary>
    public bool CloseByKey()
    {
        if (!IsPanelShowing)
        {
            return false;
        }

        OnBtnClose();
        return true;
    }

    public void OnBtnChangeLevel()
    {
        ClickSound();
        string text = m_levelInput?.Text ?? string.Empty;
        if (text.Length == 0)
        {
            Status(EMPTY_TEXT, false);
            return;
        }

        if (!TryReadNumber(m_levelInput, text, out int level))
        {
            return;
        }

        DataManager.Level = level < 1 ? 1 : level;
        RestartOnSavedLevel();
    }

    public void OnBtnPrevLevel()
    {
        ClickSound();
        int level = DataManager.Level;
        DataManager.Level = level <= 1 ? 1 : level - 1;
        RestartOnSavedLevel();
    }

    public void OnBtnNextLevel()
    {
        ClickSound();
        int level = DataManager.Level;

        // Past the catalogue levels wrap; past the last number there is nowhere to go.
        DataManager.Level = level == int.MaxValue ? level : level + 1;
        RestartOnSavedLevel();
    }

    public void OnBtnAddCoin()
    {
        ClickSound();
        string text = m_addCoinInput?.Text ?? string.Empty;
        Log.Info("OnAddCoin : " + text);
        if (text.Length == 0)
        {
            Status(EMPTY_TEXT, false);
            return;
        }

        if (!TryReadNumber(m_addCoinInput, text, out int amount))
        {
            return;
        }

        CoinManager.Instance.AddCoin(amount, false, true);
        Status((amount >= 0 ? "+" : string.Empty) + amount.ToString(CultureInfo.InvariantCulture) + " coins", false);
    }

    public void OnBtnUnlockSkin()
    {
        ClickSound();
        var skins = SkinManager.Instance.GetSkinList();
        if (skins == null || skins.Count == 0)
        {
            Status("The catalogue has no skins", false);
            return;
        }

        foreach (var skin in skins)
        {
            SkinManager.Instance.UnlockSkin(skin.name);
        }

        Status("Every skin unlocked", false);
    }

    public void OnBtnClearData()
    {
        ClickSound();
        // The store logs a delete it could not make and keeps everything; it is said here too, in red.
        if (!PlayerPrefs.TryDeleteAll())
        {
            Status("Could not clear the saved data (see the log)", true);
            return;
        }

        // What the game holds in memory (the level, the wallet, the shop's lists) stays until the next start.
        Status(CLEARED_TEXT, false);
    }

    public void ClearLocalData() => PlayerPrefs.DeleteAll();

    /// <summary>Closes the panel and plays the level in play to its win, tapping the shooters of a winning order as a player would.</summary>
    public void OnBtnSolve()
    {
        ClickSound();
        ShowDebugPanel(false);
        m_autoPlayer?.Play();
    }

    private static void ClickSound() => AudioManager.Instance.PlayOneShot(AudioClips.BUTTON_CLICK);

    /// <summary>Only digits with an optional sign, in the 32-bit range, are a number; anything else is refused where the player typed it.</summary>
    private bool TryReadNumber(InputField? field, string text, out int value)
    {
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value))
        {
            return true;
        }

        // Digits that still do not read are a number past what 32 bits hold.
        string why = IsSignedDigits(text) ? "Out of range" : "Not a whole number";
        Log.Error($"debug panel: '{text}' is refused ({why.ToLowerInvariant()}); nothing was changed");
        field?.Refuse();
        Status(why + ": " + text, true);
        return false;
    }

    private static bool IsSignedDigits(string text)
    {
        int start = text.Length > 0 && (text[0] == '-' || text[0] == '+') ? 1 : 0;
        if (start == text.Length)
        {
            return false;
        }

        for (int i = start; i < text.Length; i++)
        {
            if (text[i] is < '0' or > '9')
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The board of the saved level is built behind the panel, which stays open with the field showing what was saved.</summary>
    private void RestartOnSavedLevel()
    {
        GameManager.Instance.Restart();
        Config();
        string level = "Level " + DataManager.Level.ToString(CultureInfo.InvariantCulture);
        Log.Info("debug panel: " + level);
        Status(level, false);
    }

    private void Status(string text, bool refused)
    {
        if (m_statusText != null)
        {
            m_statusText.Text = text;
            m_statusText.Color = refused ? m_refusedColor : m_statusColor;
        }
    }
}
