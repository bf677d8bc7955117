namespace Sinkball.Engine.Ui;

/// <summary>The pointer moved onto the element or one of its children.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
