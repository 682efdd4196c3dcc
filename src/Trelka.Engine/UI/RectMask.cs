namespace Trelka.Engine;

/// <summary>Clips everything below its object, drawing and pointer hits alike, to the object's rectangle.</summary>
public sealed class RectMask : Component
{
    protected override void OnEnable() => InterfaceModule.Current.StructureChanged();

    protected override void OnDisable() => InterfaceModule.Current.StructureChanged();
}
