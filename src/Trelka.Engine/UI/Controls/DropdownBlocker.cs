namespace Trelka.Engine;

/// <summary>The invisible sheet behind an open dropdown list: a press on it closes the list and goes no further.</summary>
internal sealed class DropdownBlocker : Component, IPointerDownHandler
{
    public Dropdown? owner;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (owner is not null && owner)
            owner.Hide();
    }
}
