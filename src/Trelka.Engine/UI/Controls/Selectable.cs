namespace Trelka.Engine;

/// <summary>
/// Base of the controls: an interactable flag and a tint of its target graphic that follows the
/// state (disabled, pressed, highlighted, normal, in that priority). A control is disabled when it is
/// not <see cref="interactable"/> or a canvas group above it is not interactable; a disabled control
/// ignores the pointer. Subclasses that override a handler or lifecycle method call the base.
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private Graphic? target;
    private Graphic? linked;

    public bool interactable = true;

    public SelectableTransition transition = SelectableTransition.ColorTint;

    public ColorBlock colors = ColorBlock.defaultColorBlock;

    /// <summary>Set by the layout pass from the canvas groups above.</summary>
    internal bool groupsAllowInteraction = true;

    protected bool isPointerInside { get; private set; }

    protected bool isPointerDown { get; private set; }

    /// <summary>The graphic the state tints; by default the graphic on the control's own object.</summary>
    public Graphic? targetGraphic
    {
        get => target;
        set
        {
            target = value;
            Relink();
        }
    }

    public bool IsInteractable() => interactable && groupsAllowInteraction;

    /// <summary>True while the left button, pressed on this control, is held over it.</summary>
    public bool IsPressed() => isActiveAndEnabled && isPointerDown && isPointerInside;

    /// <summary>True while the pointer is over the control.</summary>
    public bool IsHighlighted() => isActiveAndEnabled && isPointerInside;

    internal Color CurrentTint
    {
        get
        {
            if (transition == SelectableTransition.None)
                return Color.White;
            var c = !IsInteractable() ? colors.disabledColor
                : IsPressed() ? colors.pressedColor
                : isPointerInside ? colors.highlightedColor
                : colors.normalColor;
            return c * colors.colorMultiplier;
        }
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => isPointerInside = true;

    public virtual void OnPointerExit(PointerEventData eventData) => isPointerInside = false;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button == 0 && IsInteractable())
            isPointerDown = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button == 0)
            isPointerDown = false;
    }

    protected override void Awake()
    {
        if (target is null)
            target = GetComponent<Graphic>();
    }

    protected override void OnEnable() => Relink();

    protected override void OnDisable()
    {
        isPointerDown = false;
        isPointerInside = false;
        Unlink();
    }

    private void Relink()
    {
        Unlink();
        if (target is not null && target && isActiveAndEnabled)
        {
            target.tinter = this;
            linked = target;
        }
    }

    private void Unlink()
    {
        if (linked is not null && ReferenceEquals(linked.tinter, this))
            linked.tinter = null;
        linked = null;
    }
}
