using System.Numerics;
using Sinkball.Engine.Animation;
using Sinkball.Engine.Rendering;
using Sinkball.Engine.Routines;
using Sinkball.Engine.Scenes;
using Sinkball.Engine.Tweens;
using Sinkball.Engine.Ui;
using Sinkball.Game.Audio;
using Sinkball.Game.Board;
using Sinkball.Game.Core;
using Sinkball.Game.Debugging;
using Sinkball.Game.Economy;
using Sinkball.Game.Services;
using Sinkball.Game.Shop;

namespace Sinkball.Game.Ui;

/// <summary>
/// The heads-up display: start, play, win and loss screens, the coin counter, the level caption,
/// the settings panel and the tutorial hand. Turns game states into screens and button presses
/// into calls on the other managers.
/// </summary>
public sealed class UIManager : MonoSingleton<UIManager>
{
    public const string FLY_COIN_TEMPLATE = "Prefabs/UI/FlyCoin";
    public const string SKIN_PANEL = "Skin/SkinPanel";
    public const string NO_VIDEO_TEXT = "No video available";

    // Placed by the scene builder.
    public SceneObject? mainUI;
    public SceneObject? playingUI;
    public SceneObject? levelPassedUI;
    public SceneObject? levelFailedUI;
    public UiText? coinText;
    public UiImage? coinImage;
    public UiText? levelText;
    public SceneObject? guideUI;
    public SceneObject? guideHand;
    public SceneObject? settingsUI;
    public UiImage? vibrationImage;
    public UiImage? soundImage;
    public SceneObject? rewardCoin;
    public Button? nextLevelBtn;
    public FloatingTip? noVideoTip;
    public HintGuide? hintGuide;

    private bool m_isNextLevelAnimationPlaying;

    // Made ahead of the win that plays them (see Reset): the pause before NEXT shows, the coins'
    // flight with its coins and their tweens, shown and hidden rather than made and destroyed.
    // Made once and played again at every win and every NEXT, so neither those frames nor the
    // frames that build the next board make anything.
    private RoutineHandle? m_showResult;
    private RoutineHandle? m_flyCoinRoutine;
    private int m_flyPhase;
    private ClipPlayer? m_flyBurst;
    private static readonly WaitForSeconds s_resultPause = Wait.Seconds(0.5f);
    private static readonly WaitForSeconds s_flyStart = Wait.Seconds(0.1f);
    private static readonly WaitForSeconds s_flyUp = Wait.Seconds(0.4f);
    private static readonly WaitForSeconds s_flyEnd = Wait.Seconds(0.5f);
    private SceneObject? m_flyCoin;
    private readonly List<Tween> m_coinTweens = new();
    private int m_shownLevel = -1;
    private bool m_guideStale;

    /// <summary>True from an accepted next-level press until the next level is set up.</summary>
    public bool IsNextLevelAnimationPlaying => m_isNextLevelAnimationPlaying;

    protected override void OnCreate()
    {
        GameEvents.CoinValueChanged += CoinChanged;
        Scene.Screen.Resized += OnScreenResized;
    }

    protected override void OnStart()
    {
        UpdateSettingsUI();
        Reset();
    }

    protected override void OnUpdate()
    {
        // After a resize the camera has been fitted again; the hand goes back over its shooter.
        if (m_guideStale)
        {
            m_guideStale = false;
            if (guideUI != null && guideUI.ActiveSelf)
            {
                UpdateGuideUI(true, LevelManager.Instance.GetCurrentLevelModel()?.GetNotShootShooter(0));
            }
        }
    }

    protected override void OnDestroy()
    {
        GameEvents.CoinValueChanged -= CoinChanged;
        Scene.Screen.Resized -= OnScreenResized;
    }

    public void Reset()
    {
        // The pause before NEXT shows is made here, with the board, so the win itself makes nothing.
        if (m_showResult == null && nextLevelBtn != null)
        {
            m_showResult = PrepareRoutine(new SteppedRoutine(ShowResultStep));
        }

        m_flyCoinRoutine ??= PrepareRoutine(new SteppedRoutine(FlyCoinStep, EndFlyCoin));
        EnsureFlyCoin();

        hintGuide?.OnReset();
        SetVisible(mainUI, true);
        SetVisible(playingUI, false);
        SetVisible(levelPassedUI, false);
        SetVisible(levelFailedUI, false);
        SetVisible(guideUI, GameManager.IsNeedGuide);
        UpdateLevelUI();
        SetVisible(settingsUI, false);
    }

    public void StartGame()
    {
        SetVisible(mainUI, false);
        SetVisible(playingUI, true);
        SetVisible(levelPassedUI, false);
        SetVisible(levelFailedUI, false);
    }

    public void LevelPassed()
    {
        SetVisible(mainUI, false);
        SetVisible(playingUI, false);
        SetVisible(levelPassedUI, true);
        SetVisible(levelFailedUI, false);
        SetVisible(guideUI, false);
        hintGuide?.End();
        if (nextLevelBtn != null)
        {
            var showResult = m_showResult ??= PrepareRoutine(new SteppedRoutine(ShowResultStep));
            StopRoutine(showResult);
            Scene.Routines.Rearm(showResult);
            StartRoutine(showResult);
        }
    }

    public void LevelFailed()
    {
        SetVisible(mainUI, false);
        SetVisible(playingUI, false);
        SetVisible(levelPassedUI, false);
        SetVisible(levelFailedUI, true);
        SetVisible(guideUI, false);
    }

    public void UpdateGuideUI(bool isShow, Shooter? shooter)
    {
        // A hint bought for this level points along a winning order instead of the listed one.
        if (hintGuide != null && hintGuide.IsShowing)
        {
            hintGuide.Point();
            return;
        }

        // A shooter of a board that has gone is destroyed, or waits out of the scene in the board pool.
        if (!GameManager.IsNeedGuide || !isShow || shooter == null || shooter.IsDestroyed || shooter.SceneObject.IsDestroyPending
            || !shooter.SceneObject.ActiveInHierarchy)
        {
            SetVisible(guideUI, false);
            return;
        }

        SetVisible(guideUI, true);
        var camera = Camera.Main(Scene);
        if (guideHand != null && camera != null)
        {
            guideHand.Transform.Position = camera.WorldToScreenPoint(shooter.Transform.Position);
        }
    }

    private const string LEVEL_LABEL = "LEVEL ";

    public void UpdateLevelUI()
    {
        int level = GameManager.Instance.CurrentLevel;
        if (levelText != null && m_shownLevel != level)
        {
            // Formatted only when the number changes; Reset runs on every board.
            m_shownLevel = level;
            levelText.SetNumber(LEVEL_LABEL, m_shownLevel);
        }
    }

    public void UpdateCoin(int coin, bool showAnimation)
    {
        if (coinText == null)
        {
            return;
        }

        coinText.SetNumber(coin);
        if (showAnimation)
        {
            coinText.GetComponent<TweenAnimation>()?.Restart();
        }
    }

    public void CoinChanged(int coin) => UpdateCoin(coin, false);

    public void UpdateSettingsUI()
    {
        var audio = AudioManager.Instance;
        if (vibrationImage != null)
        {
            vibrationImage.Picture = audio.IsTaptic() ? "Textures/UI/VibrationOn" : "Textures/UI/VibrationOff";
        }

        if (soundImage != null)
        {
            soundImage.Picture = audio.IsMute() ? "Textures/UI/SoundOff" : "Textures/UI/SoundOn";
        }
    }

    public void OnBtnSettings()
    {
        ClickSound();
        if (DebugManager.Instance.IsDebug())
        {
            DebugManager.Instance.ShowDebugPanel(true);
            return;
        }

        if (settingsUI != null)
        {
            settingsUI.SetActive(!settingsUI.ActiveInHierarchy);
        }
    }

    public void OnBtnSkin()
    {
        ClickSound();
        PanelManager.Instance.CreatePanel<SkinPanel>(SKIN_PANEL, 1)?.Show();
    }

    public void OnBtnVibration()
    {
        AudioManager.Instance.SetTaptic();
        UpdateSettingsUI();
        ClickSound();
        AudioManager.Instance.Taptic(ImpactStrength.Medium);
    }

    public void OnBtnSound()
    {
        AudioManager.Instance.SetVolume();
        UpdateSettingsUI();
        ClickSound();
    }

    public void OnBtnSkipLevel()
    {
        ClickSound();
        AdsManager.instance?.ShowVideo(RewardVideoPlacement.SkipLevel, SkipLevelCallBack);
    }

    public void OnBtnHint()
    {
        // One video per hint: a press while one is asked for or shown does nothing, not even click.
        if (hintGuide == null || !hintGuide.CanAsk)
        {
            return;
        }

        ClickSound();
        hintGuide.Ask();
    }

    public void SkipLevelCallBack(bool isSuccess)
    {
        if (!isSuccess)
        {
            // No video to watch: say so over the button rather than do nothing.
            noVideoTip?.Play();
            return;
        }

        // A level already passed (say, its last ball went in meanwhile) is not passed and paid twice.
        if (GameManager.Instance.GetStatus() != GameStatus.LevelPassed)
        {
            GameManager.Instance.LevelPassed();
        }
    }

    public void OnBtnNextLevel()
    {
        if (m_isNextLevelAnimationPlaying)
        {
            return;
        }

        m_isNextLevelAnimationPlaying = true;
        ClickSound();
        var fly = m_flyCoinRoutine ??= PrepareRoutine(new SteppedRoutine(FlyCoinStep, EndFlyCoin));
        Scene.Routines.Rearm(fly);
        StartRoutine(fly);
    }

    public void OnBtnRestart()
    {
        ClickSound();
        GameManager.Instance.Restart();
    }

    /// <summary>Closes the settings panel when it is open; false when it was not.</summary>
    public bool CloseSettings()
    {
        if (settingsUI == null || !settingsUI.ActiveInHierarchy)
        {
            return false;
        }

        ClickSound();
        settingsUI.SetActive(false);
        return true;
    }

    /// <summary>The pause before NEXT shows on the win screen: the button comes back after 0.5 s.</summary>
    private object? ShowResultStep(int step)
    {
        var btn = nextLevelBtn;
        if (btn == null)
        {
            return null;
        }

        if (step == 0)
        {
            btn.Interactable = false;
            btn.SceneObject.SetActive(false);
            return s_resultPause;
        }

        btn.SceneObject.SetActive(true);
        btn.Interactable = true;
        return null;
    }

    /// <summary>
    /// The coin flight after NEXT, one call a step: a short pause, the coins' burst, their flight
    /// to the counter, the counter's update, and the next board.
    /// </summary>
    private object? FlyCoinStep(int step)
    {
        if (step == 0)
        {
            m_flyPhase = 0;
            return s_flyStart;
        }

        switch (m_flyPhase)
        {
            case 0:
            {
                // Shown, it plays its burst from the start.
                var flyCoin = EnsureFlyCoin();
                flyCoin.SetActive(true);
                m_flyBurst = flyCoin.GetComponent<ClipPlayer>();
                m_flyPhase = 1;
                goto case 1;
            }

            case 1:
                if (m_flyBurst != null && m_flyBurst.IsPlaying)
                {
                    return Wait.NextFrame;
                }

                if (coinImage != null)
                {
                    var target = coinImage.Transform.Position;
                    for (int i = 0; i < m_coinTweens.Count; i++)
                    {
                        m_coinTweens[i].ChangeEndValue(target).Restart();
                    }
                }

                m_flyPhase = 2;
                return s_flyUp;

            case 2:
                UpdateCoin(CoinManager.Instance.GetCoin(), true);
                HideFlyCoin();
                m_flyPhase = 3;
                return s_flyEnd;

            default:
                GameManager.Instance.NextLevel();
                if (CorvaneHub.IsNeedRateUsApp(GameManager.Instance.CurrentLevel))
                {
                    CorvaneHub.RateUsApp();
                }

                return null;
        }
    }

    /// <summary>
    /// However the flight ends (run out, stopped, a next board that fails to build), no coin is
    /// left on screen and the button works again.
    /// </summary>
    private void EndFlyCoin()
    {
        m_flyBurst = null;
        HideFlyCoin();
        m_isNextLevelAnimationPlaying = false;
    }

    /// <summary>The coins of the flight, made once (hidden, with a paused tween for each coin) and shown for each flight.</summary>
    private SceneObject EnsureFlyCoin()
    {
        if (m_flyCoin != null && !m_flyCoin.IsDestroyed && !m_flyCoin.IsDestroyPending)
        {
            return m_flyCoin;
        }

        m_coinTweens.Clear();
        m_flyCoin = Scene.Instantiate(FLY_COIN_TEMPLATE, rewardCoin?.Transform);
        m_flyCoin.SetActive(false);
        var coins = m_flyCoin.Transform;
        for (int i = 0; i < coins.ChildCount; i++)
        {
            m_coinTweens.Add(coins.GetChild(i).TweenPosition(Vector3.Zero, 0.5f).Paused());
        }

        return m_flyCoin;
    }

    private void HideFlyCoin()
    {
        foreach (var tween in m_coinTweens)
        {
            tween.Pause();
        }

        if (m_flyCoin != null && !m_flyCoin.IsDestroyed)
        {
            m_flyCoin.SetActive(false);
        }
    }

    private void OnScreenResized() => m_guideStale = true;

    private static void ClickSound() => AudioManager.Instance.PlayOneShot(AudioClips.BUTTON_CLICK);

    private static void SetVisible(SceneObject? obj, bool visible) => obj?.SetActive(visible);
}
