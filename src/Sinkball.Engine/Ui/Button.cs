using System.Numerics;
using Sinkball.Engine.Scenes;

namespace Sinkball.Engine.Ui;

/// <summary>
/// A pressable element: a click (down and up over it) or <see cref="Press"/> raises
/// <see cref="Clicked"/> while it is interactable, active and enabled. Its look is a tint
/// over the target graphic's colour: pressed while the pointer is held down on it, greyed and
/// faded while not interactable. Handlers run inside the engine's error boundary: one that
/// throws is logged and the next still runs.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    private bool m_interactable = true;
    private Graphic? m_target;
    private bool m_targetChosen;
    private bool m_down;
    private bool m_inside;
    private Vector4 m_normalTint = Vector4.One;
    private Vector4 m_pressedTint = new(0.78f, 0.78f, 0.78f, 1f);
    private Vector4 m_disabledTint = new(0.72f, 0.72f, 0.72f, 0.5f);

    public event Action? Clicked;

    public bool Interactable
    {
        get => m_interactable;
        set
        {
            if (m_interactable == value)
            {
                return;
            }

            m_interactable = value;
            m_down &= value;
            ApplyTint();
        }
    }

    /// <summary>The graphic the tints go on; by default the graphic on the same object.</summary>
    public Graphic? TargetGraphic
    {
        get
        {
            if (!m_targetChosen && SceneObject != null)
            {
                m_target = GetComponent<Graphic>();
                m_targetChosen = m_target != null;
            }

            return m_target;
        }

        set
        {
            if (m_target != null && m_target != value)
            {
                m_target.Tint = Vector4.One;
            }

            m_target = value;
            m_targetChosen = true;
            ApplyTint();
        }
    }

    public Vector4 NormalTint
    {
        get => m_normalTint;
        set
        {
            m_normalTint = value;
            ApplyTint();
        }
    }

    public Vector4 PressedTint
    {
        get => m_pressedTint;
        set
        {
            m_pressedTint = value;
            ApplyTint();
        }
    }

    public Vector4 DisabledTint
    {
        get => m_disabledTint;
        set
        {
            m_disabledTint = value;
            ApplyTint();
        }
    }

    /// <summary>Held down by the pointer, which is still over it.</summary>
    public bool IsPressed => m_down && m_inside && m_interactable;

    /// <summary>Clicks the button as a key would: raises <see cref="Clicked"/> when it is interactable, active and enabled.</summary>
    public void Press()
    {
        if (!m_interactable || !IsActiveAndEnabled)
        {
            return;
        }

        var handlers = Clicked;
        if (handlers == null)
        {
            return;
        }

        foreach (var handler in Delegate.EnumerateInvocationList(handlers))
        {
            Scene.Invoke(this, handler, static (_, h) => h(), "Clicked");
        }
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData)
    {
        if (!m_interactable)
        {
            return;
        }

        m_down = true;
        m_inside = true;
        ApplyTint();
    }

    void IPointerUpHandler.OnPointerUp(PointerEventData eventData)
    {
        m_down = false;
        ApplyTint();
    }

    void IPointerEnterHandler.OnPointerEnter(PointerEventData eventData)
    {
        m_inside = true;
        ApplyTint();
    }

    void IPointerExitHandler.OnPointerExit(PointerEventData eventData)
    {
        m_inside = false;
        ApplyTint();
    }

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData) => Press();

    protected internal override void OnCreate() => ApplyTint();

    protected internal override void OnEnable() => ApplyTint();

    protected internal override void OnDisable()
    {
        m_down = false;
        m_inside = false;
        if (m_target != null)
        {
            m_target.Tint = Vector4.One;
        }
    }

    private void ApplyTint()
    {
        var target = TargetGraphic;
        if (target == null)
        {
            return;
        }

        target.Tint = !m_interactable ? m_disabledTint : IsPressed ? m_pressedTint : m_normalTint;
    }
}
