namespace Sinkball.Engine.Ui;

/// <summary>Told when the mouse wheel turns over it (<see cref="PointerEventData.ScrollDelta"/>).</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
