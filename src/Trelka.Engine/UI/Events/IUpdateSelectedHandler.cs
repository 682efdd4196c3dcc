namespace Trelka.Engine;

/// <summary>Called once a frame, during the interface events, while this element is selected: keyboard input goes here.</summary>
public interface IUpdateSelectedHandler
{
    void OnUpdateSelected();
}
