using System.Numerics;
using Sinkball.Engine.Assets;
using Sinkball.Engine.Rendering;
using Sinkball.Engine.Scenes;

namespace Sinkball.Engine.Ui;

/// <summary>
/// The interface of one scene: its enabled canvases in drawing order, its event systems, and
/// the picture files its images name. The scene runs <see cref="ProcessInput"/> in the input
/// step of each frame; renderers ask for <see cref="CollectGraphics"/> when they draw.
/// </summary>
public sealed class UiSystem
{
    private readonly Scene m_scene;
    private readonly List<Canvas> m_canvases = new();
    private readonly List<EventSystem> m_eventSystems = new();
    private readonly List<Graphic> m_hitScratch = new();
    private readonly Dictionary<string, string?> m_pictureFiles = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ModelPicture?> m_modelPicturePaths = new(StringComparer.Ordinal);
    private int m_modelPictureVersion = -1;
    private readonly List<IUiLayout> m_layouts = new();
    private readonly List<int> m_layoutDepths = new();
    private readonly List<ModelPicture> m_modelPictures = new();
    private readonly HashSet<ModelPicture> m_modelPictureSet = new();
    private int m_canvasNumber;

    internal UiSystem(Scene scene) => m_scene = scene;

    /// <summary>The enabled canvases, in the order they are drawn (bottom first).</summary>
    public IReadOnlyList<Canvas> Canvases => m_canvases;

    /// <summary>Immediate-mode labels, drawn over the canvases once for every frame drawn.</summary>
    public ImmediateGui Immediate { get; } = new();

    /// <summary>The first enabled event system, or null.</summary>
    public EventSystem? CurrentEventSystem => m_eventSystems.Count > 0 ? m_eventSystems[0] : null;

    /// <summary>
    /// Every picture of a model that an image of this scene has named, in the order they were
    /// first named. A renderer makes each once, before the first frame that may show it.
    /// </summary>
    public IReadOnlyList<ModelPicture> ModelPictures => m_modelPictures;

    /// <summary>
    /// Every enabled graphic of the enabled canvases on active objects, in drawing order:
    /// canvases by sorting order, then parents before children and siblings in order. A canvas
    /// below another one is drawn as its own layer, not with its parent. Layouts run first; a
    /// graphic below a <see cref="RectMask"/> gets its <see cref="Graphic.ClipRect"/>, and one
    /// wholly outside its mask is left out.
    /// </summary>
    public void CollectGraphics(List<Graphic> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        for (int i = 0; i < m_canvases.Count; i++)
        {
            m_canvases[i].Relayout();
        }

        ApplyLayouts();
        for (int i = 0; i < m_canvases.Count; i++)
        {
            var canvas = m_canvases[i];
            Collect(canvas.SceneObject, canvas, null, into);
        }
    }

    /// <summary>Runs the layouts (parents' first); each does work only when something it depends on changed.</summary>
    internal void ApplyLayouts()
    {
        for (int i = 0; i < m_layouts.Count; i++)
        {
            m_layouts[i].ApplyLayout();
        }
    }

    /// <summary>The topmost raycast target whose rectangle holds a screen point (inside its clip), or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        CollectGraphics(m_hitScratch);
        Graphic? hit = null;
        for (int i = m_hitScratch.Count - 1; i >= 0; i--)
        {
            var g = m_hitScratch[i];
            if (g.RaycastTarget && g.RectTransform.ScreenRect.Contains(screenPoint) && (g.ClipRect is not { } clip || clip.Contains(screenPoint)))
            {
                hit = g;
                break;
            }
        }

        m_hitScratch.Clear();
        return hit;
    }

    internal SceneObject? RaycastObject(Vector2 screenPoint) => Raycast(screenPoint)?.SceneObject;

    /// <summary>Input step of the frame: lays the canvases out and routes the pointer.</summary>
    internal void ProcessInput()
    {
        var events = CurrentEventSystem;
        if (events != null)
        {
            // Its ray cast lays the canvases out first.
            events.Process(m_scene.Input);
            return;
        }

        for (int i = 0; i < m_canvases.Count; i++)
        {
            m_canvases[i].Relayout();
        }
    }

    internal int NextCanvasNumber() => ++m_canvasNumber;

    /// <summary>Adds a layout; those nearer the root run first, so a child layout sees its parent's sizes.</summary>
    internal void Register(IUiLayout layout)
    {
        if (m_layouts.Contains(layout))
        {
            return;
        }

        int depth = 0;
        for (var t = layout.LayoutTransform.Parent; t != null; t = t.Parent)
        {
            depth++;
        }

        int index = m_layouts.Count;
        while (index > 0 && m_layoutDepths[index - 1] > depth)
        {
            index--;
        }

        m_layouts.Insert(index, layout);
        m_layoutDepths.Insert(index, depth);
    }

    internal void Unregister(IUiLayout layout)
    {
        int index = m_layouts.IndexOf(layout);
        if (index >= 0)
        {
            m_layouts.RemoveAt(index);
            m_layoutDepths.RemoveAt(index);
        }
    }

    /// <summary>An image names a picture of a model: the renderer is to make it before it is drawn.</summary>
    internal void WantModelPicture(ModelPicture picture)
    {
        if (m_modelPictureSet.Add(picture))
        {
            m_modelPictures.Add(picture);
        }
    }

    internal void Register(Canvas canvas)
    {
        if (canvas.IsRegistered)
        {
            return;
        }

        canvas.IsRegistered = true;
        Insert(canvas);
    }

    internal void Unregister(Canvas canvas)
    {
        if (canvas.IsRegistered)
        {
            canvas.IsRegistered = false;
            m_canvases.Remove(canvas);
        }
    }

    internal void Reorder(Canvas canvas)
    {
        m_canvases.Remove(canvas);
        Insert(canvas);
    }

    internal void Register(EventSystem events)
    {
        if (!m_eventSystems.Contains(events))
        {
            m_eventSystems.Add(events);
        }
    }

    internal void Unregister(EventSystem events) => m_eventSystems.Remove(events);

    /// <summary>The picture of a model registered under a path, or null (also for a refused path, which the file lookup reports).</summary>
    internal ModelPicture? FindModelPicture(string path)
    {
        // Looked up once per path (an image changing pictures every frame checks no path again),
        // and again after a new registration.
        var resources = m_scene.Resources;
        if (m_modelPictureVersion != resources.ModelPictureVersion)
        {
            m_modelPicturePaths.Clear();
            m_modelPictureVersion = resources.ModelPictureVersion;
        }

        if (m_modelPicturePaths.TryGetValue(path, out var known))
        {
            return known;
        }

        ModelPicture? picture;
        try
        {
            picture = resources.FindModelPicture(path);
        }
        catch (ResourcePathException)
        {
            picture = null;
        }

        m_modelPicturePaths[path] = picture;
        return picture;
    }

    /// <summary>
    /// The file of a picture by resource path, looked up once per path. A missing picture is
    /// reported once, as a warning naming the path; a scene without an assets folder has no
    /// pictures at all and says nothing.
    /// </summary>
    internal string? FindPicture(string path)
    {
        if (m_pictureFiles.TryGetValue(path, out var file))
        {
            return file;
        }

        var resources = m_scene.Resources;
        try
        {
            file = resources.FindFile(path, ".png") ?? resources.FindFile(path);
            if (file == null && resources.AssetsRoot != null)
            {
                m_scene.Log.Warning($"picture '{path}' not found: the image stays empty");
            }
        }
        catch (ResourcePathException e)
        {
            m_scene.Log.Warning($"picture '{path}' refused: {e.Message}; the image stays empty");
        }

        m_pictureFiles[path] = file;
        return file;
    }

    private static void Collect(SceneObject obj, Canvas canvas, UiRect? clip, List<Graphic> into)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
        {
            return;
        }

        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is RectMask mask && mask.IsActiveAndEnabled)
            {
                var area = mask.ScreenRect;
                clip = clip is { } outer ? UiRect.Intersect(outer, area) : area;
            }
        }

        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic g && g.IsActiveAndEnabled)
            {
                g.ClipRect = clip;
                if (clip is not { } c || c.Overlaps(g.RectTransform.ScreenRect))
                {
                    into.Add(g);
                }
            }
        }

        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            var nested = child.GetComponent<Canvas>();
            if (nested != null && nested != canvas && nested.IsRegistered)
            {
                continue;
            }

            Collect(child, canvas, clip, into);
        }
    }

    private void Insert(Canvas canvas)
    {
        int index = m_canvases.Count;
        while (index > 0 && Before(canvas, m_canvases[index - 1]))
        {
            index--;
        }

        m_canvases.Insert(index, canvas);
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortingOrder < b.SortingOrder || (a.SortingOrder == b.SortingOrder && a.CreationNumber < b.CreationNumber);
}
