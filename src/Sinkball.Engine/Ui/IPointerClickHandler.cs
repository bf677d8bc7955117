namespace Sinkball.Engine.Ui;

/// <summary>The pointer went down and came up over the same element.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
