namespace Sinkball.Game.Economy;

/// <summary>Where a skin's model template and its shop picture are found: the prefix followed by the skin's name.</summary>
public static class SkinPaths
{
    public const string MODEL_PREFIX = "Prefabs/Skin/";
    public const string PICTURE_PREFIX = "Textures/Skin/Items/";
}
