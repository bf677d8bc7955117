namespace Sinkball.Engine.Ui;

/// <summary>
/// Clips everything below its element to the element's rectangle: what lies outside is neither
/// drawn nor hit by the pointer. Masks inside masks clip to the overlap of both.
/// </summary>
public sealed class RectMask : Scenes.Component
{
    /// <summary>The rectangle on the screen that its children are clipped to.</summary>
    public UiRect ScreenRect => RectTransform.Of(SceneObject).ScreenRect;
}
