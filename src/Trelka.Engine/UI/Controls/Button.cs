namespace Trelka.Engine;

/// <summary>
/// A push button: <see cref="onClick"/> when the left button is pressed and released over it, and
/// <see cref="onPointerDown"/> / <see cref="onPointerUp"/> for any button (0 left, 1 right,
/// 2 middle) with the button; the up comes also when the release happens elsewhere.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public readonly InterfaceEvent onClick = new();

    public readonly InterfaceEvent<int> onPointerDown = new();

    public readonly InterfaceEvent<int> onPointerUp = new();

    private readonly bool[] down = new bool[3];

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable())
            return;
        down[eventData.button] = true;
        onPointerDown.Invoke(eventData.button);
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        if (!down[eventData.button])
            return;
        down[eventData.button] = false;
        onPointerUp.Invoke(eventData.button);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == 0 && IsInteractable())
            onClick.Invoke();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Array.Clear(down);
    }
}
