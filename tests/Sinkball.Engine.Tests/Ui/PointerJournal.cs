/*
 * Turns pointer events into text so that tests can compare their exact order. Several objects can
 * be given the same list, which then shows the order of events across all of them.
 */
using Sinkball.Engine.Scenes;
using Sinkball.Engine.Ui;

namespace Sinkball.Engine.Tests.Ui;

/// <summary>Writes every pointer event it gets into a shared journal, as "name.event".</summary>
internal sealed class PointerJournal : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    /// <summary>
    /// Set this before sending input, since entries already made stay in the old list.
    /// </summary>
    public List<string> Journal { get; set; } = new();

    public void OnPointerDown(PointerEventData eventData) => Journal.Add(SceneObject.Name + ".down");

    public void OnPointerUp(PointerEventData eventData) => Journal.Add(SceneObject.Name + ".up");

    public void OnPointerEnter(PointerEventData eventData) => Journal.Add(SceneObject.Name + ".enter");

    public void OnPointerExit(PointerEventData eventData) => Journal.Add(SceneObject.Name + ".exit");

    public void OnPointerClick(PointerEventData eventData) => Journal.Add(SceneObject.Name + ".click");
}
