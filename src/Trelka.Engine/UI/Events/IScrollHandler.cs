namespace Trelka.Engine;

/// <summary>Told about wheel notches while the pointer is over this element.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
