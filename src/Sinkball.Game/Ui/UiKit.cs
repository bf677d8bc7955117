using System.Numerics;
using Sinkball.Engine.Animation;
using Sinkball.Engine.Scenes;
using Sinkball.Engine.Tweens;
using Sinkball.Engine.Ui;

namespace Sinkball.Game.Ui;

/// <summary>Small builders for the interface: placed rectangles, cards, icons, labels and buttons in one look.</summary>
public static class UiKit
{
    public const string ROUND_RECT = "Textures/UI/RoundRect";
    public const string CIRCLE = "Textures/UI/Circle";

    /// <summary>A round button's icon, as a share of the button's size.</summary>
    public const float ROUND_ICON = 0.58f;

    public static readonly Vector2 TopLeft = new(0f, 0f);
    public static readonly Vector2 Top = new(0.5f, 0f);
    public static readonly Vector2 TopRight = new(1f, 0f);
    public static readonly Vector2 Middle = new(0.5f, 0.5f);
    public static readonly Vector2 Bottom = new(0.5f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 1f);
    public static readonly Vector2 BottomRight = new(1f, 1f);

    /// <summary>An element anchored at one point of its parent, its pivot at that same point.</summary>
    public static SceneObject Node(Scene scene, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size) =>
        Node(scene, name, parent, anchor, anchor, anchor, position, size);

    public static SceneObject Node(Scene scene, string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var obj = scene.CreateObject(name, parent);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return obj;
    }

    /// <summary>An element filling its parent.</summary>
    public static SceneObject Stretch(Scene scene, string name, Transform parent) =>
        Node(scene, name, parent, Vector2.Zero, Vector2.One, Middle, Vector2.Zero, Vector2.Zero);

    /// <summary>A rounded card of one colour.</summary>
    public static UiImage Card(SceneObject obj, Vector4 color, float cornerRadius)
    {
        var image = obj.AddComponent<UiImage>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        return image;
    }

    public static UiImage Picture(SceneObject obj, string picture, Vector4 color, bool raycastTarget = false)
    {
        var image = obj.AddComponent<UiImage>();
        image.Picture = picture;
        image.Color = color;
        image.PreserveAspect = true;
        image.RaycastTarget = raycastTarget;
        return image;
    }

    public static UiImage Icon(Scene scene, string name, Transform parent, string picture, Vector2 anchor, Vector2 position, float size, Vector4 color) =>
        Picture(Node(scene, name, parent, anchor, position, new Vector2(size, size)), picture, color);

    public static UiText Label(Scene scene, string name, Transform parent, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Vector4 color, TextAlign align = TextAlign.Center)
    {
        var label = Node(scene, name, parent, anchor, position, size).AddComponent<UiText>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Align = align;
        return label;
    }

    /// <summary>A round button with an icon on a coloured disc.</summary>
    public static Button RoundButton(Scene scene, string name, Transform parent, Vector2 anchor, Vector2 position, float size, Vector4 disc, string icon, Vector4 iconColor, Action onClick, out UiImage iconImage)
    {
        var obj = Node(scene, name, parent, anchor, position, new Vector2(size, size));
        var face = Face(scene, obj, disc, size / 2f);
        var button = Press(obj, onClick);
        button.TargetGraphic = face.GetComponent<UiImage>();
        iconImage = Icon(scene, "Icon", face.Transform, icon, Middle, Vector2.Zero, size * ROUND_ICON, iconColor);
        return button;
    }

    /// <summary>A wide rounded button with a caption and an optional icon before it.</summary>
    public static Button PillButton(Scene scene, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector4 color, string caption, string? icon, Action onClick)
    {
        var obj = Node(scene, name, parent, anchor, position, size);
        var face = Face(scene, obj, color, size.Y / 2f).Transform;
        var button = Press(obj, onClick);
        button.TargetGraphic = face.SceneObject.GetComponent<UiImage>();
        if (icon == null)
        {
            Label(scene, "Caption", face, caption, Middle, Vector2.Zero, size, size.Y * 0.44f, HudLook.White);
        }
        else
        {
            // The icon at the left end; the caption centred in the room that is left.
            float iconSize = size.Y * 0.5f;
            float iconX = (-size.X / 2f) + (size.Y * 0.6f);
            float from = iconX + (iconSize / 2f) + 10f;
            float to = (size.X / 2f) - (size.Y * 0.4f);
            Icon(scene, "Icon", face, icon, Middle, new Vector2(iconX, 0f), iconSize, HudLook.White);
            Label(scene, "Caption", face, caption, Middle, new Vector2((from + to) / 2f, 0f), new Vector2(to - from, size.Y), size.Y * 0.38f, HudLook.White);
        }

        return button;
    }

    /// <summary>Makes an element a button with the press effect: it shrinks a little while held.</summary>
    public static Button Press(SceneObject obj, Action onClick)
    {
        var button = obj.AddComponent<Button>();
        button.Clicked += onClick;
        var squeeze = obj.AddComponent<TweenAnimation>();
        squeeze.Property = TweenAnimationProperty.LocalScale;
        squeeze.From = Vector3.One;
        squeeze.To = new Vector3(0.92f, 0.92f, 1f);
        squeeze.Duration = 0.08f;
        squeeze.Ease = Ease.OutQuad;
        obj.AddComponent<TweenMoveEvent>();
        return button;
    }

    /// <summary>The coloured face of a button over a soft shadow a little below it; the face takes the pointer.</summary>
    public static SceneObject Face(Scene scene, SceneObject button, Vector4 color, float radius)
    {
        var shadow = Stretch(scene, "Shadow", button.Transform);
        shadow.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, 10f);
        Card(shadow, HudLook.Shadow, radius).RaycastTarget = false;
        var face = Stretch(scene, "Face", button.Transform);
        Card(face, color, radius);
        return face;
    }
}
