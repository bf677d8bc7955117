namespace Sinkball.Engine.Ui;

/// <summary>Told when the pointer, held down on it or on something below it, has moved far enough to be a drag.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
