namespace Trelka.Engine;

/// <summary>Told when the button pressed over this element is released, wherever the pointer is then.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
