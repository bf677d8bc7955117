namespace Sinkball.Engine.Ui;

/// <summary>Told in every frame of a drag in which the pointer moved (<see cref="PointerEventData.Delta"/>).</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
