/*
 * Shows one skin's state in a shop cell and passes taps on to the panel. SkinPanel calls InitItem
 * once the cell is built, and UpdateStateUI then reads the unlocked and in-use facts from the skin
 * managers. During selection and the random draw the panel changes only the background, through
 * the two lighter update methods. A tap goes from the button to OnClicked, then OnBtnSelect, and
 * ends in SkinPanel.SelectSkin, which moves the mark.
 */
using System.Numerics;
using Sinkball.Engine.Scenes;
using Sinkball.Engine.Ui;
using Sinkball.Game.Audio;
using Sinkball.Game.Economy;

namespace Sinkball.Game.Shop;

/// <summary>
/// One cell of a shop page: its background says whether the skin is locked, unlocked, selected
/// or under the random highlight; an unlocked skin shows its picture and name. A tap selects
/// an unlocked skin.
/// </summary>
public sealed class SkinItem : Component
{
    public const string SELECTED_BG = "Textures/Skin/UI/ItemSelectedBg";
    public const string UNLOCKED_BG = "Textures/Skin/UI/ItemUnlockedBg";
    public const string RANDOM_BG = "Textures/Skin/UI/ItemNotUnlockRandomBg";
    public const string LOCKED_BG = "Textures/Skin/UI/ItemNotUnlockBg";

    public UiImage? m_bg;
    public Button? m_btn;
    public UiImage? m_skinImg;
    public UiText? m_nameText;
    /// <summary>
    /// Reference pixels for each world unit; at 100 it cancels the import scale, so a picture 200
    /// pixels wide is shown 200 wide, and at 50 it would be 100.
    /// </summary>
    public float m_pixelsPerUnit = 100f;

    public SkinPanel? m_skinPanel;
    public SkinBean? m_skinData;
    /// <summary>
    /// The index within the type's page. Together with the type it is how the panel identifies the
    /// selected cell.
    /// </summary>
    public int m_position;

    // Pictures are imported at this many pixels a world unit.
    private const float PicturePixelsPerUnit = 100f;

    /// <summary>
    /// Made on the first refresh that finds the skin unlocked, then reused; this relies on a cell
    /// keeping the same skin.
    /// </summary>
    private string? m_picturePath;

    public void InitItem(SkinPanel skinPanel, SkinBean skin, int position)
    {
        m_skinPanel = skinPanel;
        m_skinData = skin;
        m_position = position;
        UpdateStateUI();
    }

    public void UpdateStateUI()
    {
        if (m_skinData == null)
        {
            return;
        }

        var name = m_skinData.name;
        bool isUnlocked = SkinDataManager.IsUnlockSkin(name);
        bool isUsed = SkinManager.Instance.IsUseSkin(name);
        bool isSelected = m_skinPanel != null && m_skinPanel.IsItemSelected(m_skinData.type, m_position);
        UpdateSelectStateUI(isSelected, false);
        // Has the last word on the background, going by the skin in use. InitSkinList records the
        // selection only after InitItem returns, so this is what marks the used skin on opening.
        UpdateItemBg(isUnlocked, isUsed, false);
        if (isUnlocked && m_skinImg != null)
        {
            m_picturePath ??= SkinPaths.PICTURE_PREFIX + name;
            m_skinImg.Picture = m_picturePath;
            if (Scene.Resources.TryGetPictureSize(m_picturePath, out int width, out int height))
            {
                m_skinImg.RectTransform.SizeDelta = new Vector2(width / PicturePixelsPerUnit * m_pixelsPerUnit, height / PicturePixelsPerUnit * m_pixelsPerUnit);
            }
        }

        m_skinImg?.SceneObject.SetActive(isUnlocked);
        if (m_nameText != null)
        {
            m_nameText.Text = name;
            m_nameText.SceneObject.SetActive(isUnlocked);
        }
    }

    /// <summary>The background for the three facts, as the shop's table gives it.</summary>
    public void UpdateItemBg(bool isUnlocked, bool isUsed, bool isRandomUnlockState)
    {
        if (m_bg == null)
        {
            return;
        }

        // An unlocked cell ignores the random highlight, and a locked one ignores isUsed, so a
        // locked skin cannot look selected.
        m_bg.Picture = isUnlocked
            ? (isUsed ? SELECTED_BG : UNLOCKED_BG)
            : (isRandomUnlockState ? RANDOM_BG : LOCKED_BG);
    }

    public void UpdateSelectStateUI(bool isSelected, bool isRandomUnlock) =>
        UpdateItemBg(IsUnlocked(), isSelected, isRandomUnlock);

    /// <summary>
    /// The draw calls this with true as the highlight arrives and false as it moves on, which
    /// returns a locked cell to its locked background.
    /// </summary>
    public void SetRandomUnlockState(bool isRandomUnlockState) =>
        UpdateItemBg(IsUnlocked(), false, isRandomUnlockState);

    /// <summary>
    /// Does nothing during a draw, so the selection cannot move under the running highlight, and
    /// nothing for a locked skin, not even the click sound.
    /// </summary>
    public void OnBtnSelect()
    {
        if (m_skinPanel == null || m_skinData == null || m_skinPanel.IsRandomUnlocking() || !IsUnlocked())
        {
            return;
        }

        AudioManager.Instance.PlayOneShot(AudioClips.BUTTON_CLICK);
        m_skinPanel.SelectSkin(m_skinData, m_position);
    }

    public string GetSkinName() => m_skinData?.name ?? string.Empty;

    public SkinBean? GetSkinData() => m_skinData;

    protected override void OnCreate()
    {
        if (m_btn != null)
        {
            m_btn.Clicked += OnClicked;
        }
    }

    private void OnClicked()
    {
        // The selected cell answers no tap at all, not even with the click.
        if (m_skinPanel == null || m_skinData == null || m_skinPanel.IsItemSelected(m_skinData.type, m_position))
        {
            return;
        }

        OnBtnSelect();
    }

    /// <summary>
    /// Asked afresh on each call, so a skin unlocked by a draw counts at once; a cell without a
    /// skin counts as locked.
    /// </summary>
    private bool IsUnlocked() => m_skinData != null && SkinDataManager.IsUnlockSkin(m_skinData.name);
}
