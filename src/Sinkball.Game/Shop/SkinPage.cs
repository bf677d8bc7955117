/*
 * Dresses a shop page for its skin type. SkinPanel.InitSkinList calls InitPage right after
 * instantiating the page, then fills gridView with the cells itself.
 */
using Sinkball.Engine.Scenes;
using Sinkball.Engine.Ui;
using Sinkball.Game.Economy;

namespace Sinkball.Game.Shop;

/// <summary>One page of the shop: the title ribbon of its skin type and the grid of its cells.</summary>
public sealed class SkinPage : Component
{
    public const string TITLE_COMMON = "Textures/Skin/UI/SkinTitleCommon";
    public const string TITLE_RARE = "Textures/Skin/UI/SkinTitleRare";
    public const string TITLE_LEGENDARY = "Textures/Skin/UI/SkinTitleLegendary";

    public UiImage? titleImage;
    public UiText? titleText;
    public SceneObject? gridView;

    public void InitPage(SkinType skinType)
    {
        // Picture, words and outline are chosen together so they cannot disagree. Any type other
        // than legendary or rare falls to the common look, so a new type needs its own case here.
        var (picture, text, edge) = skinType switch
        {
            SkinType.Legendary => (TITLE_LEGENDARY, "LEGENDARY", ShopLook.LegendaryEdge),
            SkinType.Rare => (TITLE_RARE, "RARE", ShopLook.RareEdge),
            _ => (TITLE_COMMON, "COMMON", ShopLook.CommonEdge),
        };

        if (titleImage != null)
        {
            titleImage.Picture = picture;
        }

        if (titleText != null)
        {
            titleText.Text = text;
            titleText.OutlineColor = edge;
        }
    }
}
