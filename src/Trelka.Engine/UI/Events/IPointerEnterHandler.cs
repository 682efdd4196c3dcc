namespace Trelka.Engine;

/// <summary>Told when the pointer comes over this element or one of its descendants.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
