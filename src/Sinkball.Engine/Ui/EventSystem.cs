using System.Numerics;
using Sinkball.Engine.Input;
using Sinkball.Engine.Scenes;

namespace Sinkball.Engine.Ui;

/// <summary>
/// Routes the pointer to the interface. In the input step of every frame, before any update, it
/// finds the topmost raycast target under the pointer and sends pointer exit and enter along the
/// parents that changed, down to the first handler at or above the widget under the pointer, up
/// to the object that got the down, and a click when the pointer comes up over the object that
/// got the down. Handlers are looked up on the hit object, then on its parents.
///
/// A pointer held down and moved by <see cref="DragThreshold"/> screen pixels becomes a drag of
/// the first drag handler at or above the widget it went down on: that object gets the begin,
/// a drag event every frame the pointer moves, and the end when it comes up. The object that got
/// the down is released at once and gets no click, so a button under a dragged list is not
/// pressed by the drag. The mouse wheel goes to the first scroll handler under the pointer.
/// </summary>
public sealed class EventSystem : Component
{
    private readonly PointerEventData m_data = new();
    private SceneObject? m_hovered;
    private SceneObject? m_pressed;
    private SceneObject? m_selected;
    private SceneObject? m_dragCandidate;
    private SceneObject? m_dragging;
    private bool m_held;
    private Vector2 m_lastDragPosition;

    /// <summary>The button or text field last pressed down (while it was interactable), until a press lands elsewhere; or null.</summary>
    public SceneObject? CurrentSelectedGameObject
    {
        get => m_selected is { IsDestroyed: false } ? m_selected : null;
        set => m_selected = value;
    }

    /// <summary>Screen pixels a held pointer must move before it drags instead of pressing.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The object being dragged now, or null.</summary>
    public SceneObject? DraggedObject => m_dragging is { IsDestroyed: false } ? m_dragging : null;

    /// <summary>The topmost raycast target under the pointer as of this frame's input step, or null.</summary>
    public SceneObject? HoveredObject => m_hovered is { IsDestroyed: false } ? m_hovered : null;

    /// <summary>The event system of a scene, or null when it has none.</summary>
    public static EventSystem? Current(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.Ui.CurrentEventSystem;
    }

    /// <summary>True when the pointer is over a raycast target of the interface (as of this frame's input step).</summary>
    public bool IsPointerOverGameObject() => HoveredObject != null;

    /// <summary>The first object at or above a start that has an active, enabled handler of a pointer event.</summary>
    internal static SceneObject? FindHandler(SceneObject? start, PointerEventKind kind)
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            if (HasHandler(t.SceneObject, kind))
            {
                return t.SceneObject;
            }
        }

        return null;
    }

    internal void Process(InputState input)
    {
        // A quick click brings its press and its release in one frame, each at its own point.
        if (input.PointerDown)
        {
            PressDown(HoverAt(input.PressPosition), input.PressPosition);
        }

        // A pointer held from an earlier frame may be dragging: up to where it is, or where it let go.
        if (m_held && !input.PointerDown)
        {
            UpdateDrag(input.PointerUp ? input.ReleasePosition : input.PointerPosition);
        }

        if (input.PointerUp)
        {
            Release(HoverAt(input.ReleasePosition));
        }

        if (!input.PointerDown && !input.PointerUp)
        {
            HoverAt(input.PointerPosition);
        }

        if (input.ScrollDelta != 0f)
        {
            var target = FindHandler(HoveredObject, PointerEventKind.Scroll);
            if (target != null)
            {
                m_data.ScrollDelta = input.ScrollDelta;
                Execute(target, PointerEventKind.Scroll);
                m_data.ScrollDelta = 0f;
            }
        }

        // The text field with the focus takes the keyboard, so no shortcut acts on what is typed.
        var field = CurrentSelectedGameObject?.GetComponent<InputField>();
        if (field != null && field.IsFocused)
        {
            Scene.Invoke(field, input, static (c, i) => ((InputField)c).TakeKeys(i), "TakeKeys");
            input.TakeKeyboard();
        }
    }

    protected internal override void OnEnable() => Scene.Ui.Register(this);

    protected internal override void OnDisable()
    {
        Scene.Ui.Unregister(this);
        m_hovered = null;
        m_pressed = null;
        m_data.PointerEnter = null;
        m_data.PointerPress = null;
        m_held = false;
        m_dragCandidate = null;
        m_dragging = null;
        m_data.IsDragging = false;
    }

    private static bool HasHandler(SceneObject obj, PointerEventKind kind)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsActiveAndEnabled && Handles(c, kind))
            {
                return true;
            }
        }

        return false;
    }

    private static bool Handles(Component c, PointerEventKind kind) => kind switch
    {
        PointerEventKind.Down => c is IPointerDownHandler,
        PointerEventKind.Up => c is IPointerUpHandler,
        PointerEventKind.Enter => c is IPointerEnterHandler,
        PointerEventKind.Exit => c is IPointerExitHandler,
        PointerEventKind.BeginDrag => c is IBeginDragHandler,
        PointerEventKind.Drag => c is IDragHandler,
        PointerEventKind.EndDrag => c is IEndDragHandler,
        PointerEventKind.Scroll => c is IScrollHandler,
        _ => c is IPointerClickHandler,
    };

    private static void Dispatch(Component c, PointerEventKind kind, PointerEventData data)
    {
        switch (kind)
        {
            case PointerEventKind.Down:
                ((IPointerDownHandler)c).OnPointerDown(data);
                break;
            case PointerEventKind.Up:
                ((IPointerUpHandler)c).OnPointerUp(data);
                break;
            case PointerEventKind.Enter:
                ((IPointerEnterHandler)c).OnPointerEnter(data);
                break;
            case PointerEventKind.Exit:
                ((IPointerExitHandler)c).OnPointerExit(data);
                break;
            case PointerEventKind.BeginDrag:
                ((IBeginDragHandler)c).OnBeginDrag(data);
                break;
            case PointerEventKind.Drag:
                ((IDragHandler)c).OnDrag(data);
                break;
            case PointerEventKind.EndDrag:
                ((IEndDragHandler)c).OnEndDrag(data);
                break;
            case PointerEventKind.Scroll:
                ((IScrollHandler)c).OnScroll(data);
                break;
            default:
                ((IPointerClickHandler)c).OnPointerClick(data);
                break;
        }
    }

    private static string NameOf(PointerEventKind kind) => kind switch
    {
        PointerEventKind.Down => "OnPointerDown",
        PointerEventKind.Up => "OnPointerUp",
        PointerEventKind.Enter => "OnPointerEnter",
        PointerEventKind.Exit => "OnPointerExit",
        PointerEventKind.BeginDrag => "OnBeginDrag",
        PointerEventKind.Drag => "OnDrag",
        PointerEventKind.EndDrag => "OnEndDrag",
        PointerEventKind.Scroll => "OnScroll",
        _ => "OnPointerClick",
    };

    private static Transform? CommonAncestor(SceneObject? a, SceneObject? b)
    {
        if (a == null || b == null)
        {
            return null;
        }

        for (var t = a.Transform; t != null; t = t.Parent)
        {
            if (b.Transform.IsChildOf(t))
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>Sends an event to every active, enabled handler on one object.</summary>
    private void Execute(SceneObject obj, PointerEventKind kind)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsActiveAndEnabled && Handles(c, kind))
            {
                Scene.Invoke(c, (Kind: kind, Data: m_data), static (comp, e) => Dispatch(comp, e.Kind, e.Data), NameOf(kind));
            }
        }
    }

    private SceneObject? HoverAt(Vector2 position)
    {
        m_data.Position = position;
        var hit = Scene.Ui.RaycastObject(position);
        UpdateHover(hit);
        return hit;
    }

    private void UpdateHover(SceneObject? hit)
    {
        var old = m_hovered;
        if (old == hit)
        {
            return;
        }

        var common = CommonAncestor(old, hit);
        m_hovered = hit;
        m_data.PointerEnter = hit;
        for (var t = old?.Transform; t != null && t != common; t = t.Parent)
        {
            Execute(t.SceneObject, PointerEventKind.Exit);
        }

        for (var t = hit?.Transform; t != null && t != common; t = t.Parent)
        {
            Execute(t.SceneObject, PointerEventKind.Enter);
        }
    }

    private void PressDown(SceneObject? hit, Vector2 position)
    {
        m_data.PressPosition = position;

        // A press selects the interactable button it lands on, and clears the selection anywhere else.
        CurrentSelectedGameObject = FindSelectable(hit);

        var target = FindHandler(hit, PointerEventKind.Down) ?? FindHandler(hit, PointerEventKind.Click);
        m_pressed = target;
        m_data.PointerPress = target;
        m_held = true;
        m_dragCandidate = FindHandler(hit, PointerEventKind.BeginDrag) ?? FindHandler(hit, PointerEventKind.Drag);
        m_dragging = null;
        m_data.IsDragging = false;
        m_lastDragPosition = position;
        if (target != null)
        {
            Execute(target, PointerEventKind.Down);
        }
    }

    private void UpdateDrag(Vector2 position)
    {
        if (m_dragging == null)
        {
            var candidate = m_dragCandidate;
            if (candidate == null || candidate.IsDestroyed || Vector2.Distance(position, m_data.PressPosition) < DragThreshold)
            {
                return;
            }

            // The press turns into a drag: whatever got the down lets go, and will not be clicked.
            var pressed = m_pressed;
            m_pressed = null;
            m_data.PointerPress = null;
            if (pressed != null)
            {
                Execute(pressed, PointerEventKind.Up);
            }

            m_dragging = candidate;
            m_data.IsDragging = true;
            m_data.Delta = position - m_lastDragPosition;
            m_lastDragPosition = position;
            Execute(candidate, PointerEventKind.BeginDrag);
            Execute(candidate, PointerEventKind.Drag);
            return;
        }

        if (position != m_lastDragPosition && !m_dragging.IsDestroyed)
        {
            m_data.Delta = position - m_lastDragPosition;
            m_lastDragPosition = position;
            Execute(m_dragging, PointerEventKind.Drag);
        }
    }

    private void Release(SceneObject? hit)
    {
        m_held = false;
        var dragged = m_dragging;
        if (dragged != null)
        {
            UpdateDrag(m_data.Position);
            m_dragging = null;
            m_dragCandidate = null;
            m_data.Delta = Vector2.Zero;
            Execute(dragged, PointerEventKind.EndDrag);
            m_data.IsDragging = false;
        }

        m_dragCandidate = null;
        var pressed = m_pressed;
        if (pressed != null)
        {
            Execute(pressed, PointerEventKind.Up);
            if (FindHandler(hit, PointerEventKind.Click) == pressed)
            {
                Execute(pressed, PointerEventKind.Click);
            }
        }

        m_pressed = null;
        m_data.PointerPress = null;
    }

    private static SceneObject? FindSelectable(SceneObject? start)
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            var button = t.SceneObject.GetComponent<Button>();
            if (button != null && button.IsActiveAndEnabled)
            {
                return button.Interactable ? button.SceneObject : null;
            }

            var field = t.SceneObject.GetComponent<InputField>();
            if (field != null && field.IsActiveAndEnabled)
            {
                return field.Interactable ? field.SceneObject : null;
            }
        }

        return null;
    }
}
