/*
 * Shadow choices for a Light, whose shadows field starts as None.
 */
namespace Trelka.Engine;

public enum LightShadows
{
    None,
    Hard,
    Soft,
}
