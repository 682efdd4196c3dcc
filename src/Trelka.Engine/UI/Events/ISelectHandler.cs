namespace Trelka.Engine;

/// <summary>Told when this element becomes the event system's selected object.</summary>
public interface ISelectHandler
{
    void OnSelect();
}
