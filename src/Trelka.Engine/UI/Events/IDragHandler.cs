namespace Trelka.Engine;

/// <summary>
/// Told about a drag that began over this element: it begins once the pointer has moved past the
/// event system's drag threshold with the button held, moves every frame the pointer moves, and ends
/// on release. A drag taken by an element other than the pressed one cancels the pressed one's click.
/// </summary>
public interface IDragHandler
{
    void OnBeginDrag(PointerEventData eventData);

    void OnDrag(PointerEventData eventData);

    void OnEndDrag(PointerEventData eventData);
}
