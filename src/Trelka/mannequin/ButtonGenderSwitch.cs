using Trelka.Engine;

namespace Trelka.Mannequin;

/// <summary>Marks the radial menu's body-switch button; the stage binds what it does.</summary>
public class ButtonGenderSwitch : Component
{
}
