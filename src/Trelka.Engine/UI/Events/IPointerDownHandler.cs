namespace Trelka.Engine;

/// <summary>
/// Told when a mouse button (or the first finger, as button 0) goes down over this element: the
/// nearest handler above the topmost hit element gets it, and later gets the matching pointer up.
/// </summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
