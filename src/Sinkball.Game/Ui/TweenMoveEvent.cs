/*
 * Restarts the object's TweenAnimation on pointer down and rewinds it on pointer up or exit,
 * provided the Button on the same object is interactable.
 */
using Sinkball.Engine.Animation;
using Sinkball.Engine.Scenes;
using Sinkball.Engine.Ui;

namespace Sinkball.Game.Ui;

/// <summary>The press effect of a button: the object's tween animation plays while the button is held.</summary>
public sealed class TweenMoveEvent : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler, IPointerEnterHandler, IPointerClickHandler
{
    public Button? m_button;

    /// <summary>
    /// Looked up once; with no Button on the object it stays null, and presses and releases do
    /// nothing.
    /// </summary>
    protected override void OnCreate() => m_button = GetComponent<Button>();

    public void OnPointerDown(PointerEventData eventData)
    {
        if (m_button != null && m_button.Interactable)
        {
            GetComponent<TweenAnimation>()?.Restart();
        }
    }

    public void OnPointerUp(PointerEventData eventData) => Release();

    public void OnPointerExit(PointerEventData eventData) => Release();

    public void OnPointerEnter(PointerEventData eventData)
    {
    }

    public void OnPointerClick(PointerEventData eventData)
    {
    }

    /// <summary>
    /// Shared by up and exit, so sliding off a held button ends the effect without waiting for the
    /// release.
    /// </summary>
    private void Release()
    {
        if (m_button != null && m_button.Interactable)
        {
            GetComponent<TweenAnimation>()?.Rewind();
        }
    }
}
