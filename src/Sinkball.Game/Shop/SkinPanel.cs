using Sinkball.Engine.Scenes;

namespace Sinkball.Game.Shop;

/// <summary>The skin shop panel, opened from the start screen. Its contents come with the shop itself.</summary>
public sealed class SkinPanel : Component
{
    public void Show()
    {
    }
}
