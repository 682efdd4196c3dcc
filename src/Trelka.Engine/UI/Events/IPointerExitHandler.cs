namespace Trelka.Engine;

/// <summary>Told when the pointer leaves this element and all of its descendants.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
