using System.Numerics;
using Sinkball.Engine.Hosting;
using Sinkball.Engine.Scenes;
using Sinkball.Engine.Ui;

namespace Sinkball.Engine.Tests.Ui;

/// <summary>A headless scene with an event system and helpers to put canvases and widgets in it.</summary>
internal sealed class UiScene : IDisposable
{
    public UiScene(int width = 540, int height = 960, string? assetsRoot = null)
    {
        Host = new HeadlessHost(new HeadlessOptions { Width = width, Height = height, InMemoryStore = true, AssetsRoot = assetsRoot });
        Events = Scene.CreateObject("EventSystem").AddComponent<EventSystem>();
    }

    public HeadlessHost Host { get; }

    public Engine.Scenes.Scene Scene => Host.Scene;

    public EventSystem Events { get; }

    /// <summary>A canvas laid out for 1080x1920, fitting the width unless told otherwise.</summary>
    public Canvas Canvas(string name = "Canvas", int sortingOrder = 0, float match = 0f)
    {
        var obj = Scene.CreateObject(name);
        var canvas = obj.AddComponent<Canvas>();
        obj.AddComponent<CanvasScaler>().MatchWidthOrHeight = match;
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    public static RectTransform Node(string name, Transform parent, UiAnchor anchor, Vector2 position, Vector2 size)
    {
        var obj = parent.SceneObject.Scene.CreateObject(name, parent);
        return obj.AddComponent<RectTransform>().Place(anchor, position, size);
    }

    /// <summary>A button with a plain image face, counting its clicks.</summary>
    public static Button Button(string name, Transform parent, UiAnchor anchor, Vector2 position, Vector2 size, List<string> clicks)
    {
        var obj = Node(name, parent, anchor, position, size).SceneObject;
        obj.AddComponent<UiImage>();
        var button = obj.AddComponent<Button>();
        button.Clicked += () => clicks.Add(name);
        return button;
    }

    public void Dispose() => Host.Dispose();
}
