namespace Trelka.Engine;

/// <summary>Told when a button is pressed and released over this element without a drag taking over.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
