namespace Sinkball.Engine.Ui;

/// <summary>Told when the pointer that dragged it comes up.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
