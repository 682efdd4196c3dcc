using Trelka.Engine;

namespace Trelka.Tools;

/// <summary>
/// The stage's pin icon template and its two pictures, on the stage object "PinsGroup". The rig
/// gives them to every pin it adds, since the mannequin template itself carries no pins.
/// </summary>
public class PinIconSource : Component
{
    public SceneObject? pinIcon;
    public Sprite? lockSprite;
    public Sprite? magnetSprite;
}
