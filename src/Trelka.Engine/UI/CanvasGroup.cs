namespace Trelka.Engine;

/// <summary>
/// Settings for a whole branch of an interface: <see cref="alpha"/> multiplies the alpha of every
/// graphic below (nested groups multiply), <see cref="interactable"/> false disables every control
/// below, and <see cref="blocksRaycasts"/> false lets the pointer pass through the branch as if it
/// were not there.
/// </summary>
public sealed class CanvasGroup : Component
{
    private bool blocks = true;

    public float alpha = 1f;

    public bool interactable = true;

    public bool blocksRaycasts
    {
        get => blocks;
        set
        {
            if (blocks == value)
                return;
            blocks = value;
            InterfaceModule.Current.StructureChanged();
        }
    }

    protected override void OnEnable() => InterfaceModule.Current.StructureChanged();

    protected override void OnDisable() => InterfaceModule.Current.StructureChanged();
}
