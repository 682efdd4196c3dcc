namespace Trelka.Engine;

/// <summary>Told when this element stops being the selected object.</summary>
public interface IDeselectHandler
{
    void OnDeselect();
}
