namespace Sinkball.Engine.Ui;

/// <summary>The pointer went down over the element (or one of its children without a handler of their own).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
