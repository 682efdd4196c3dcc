namespace Trelka.Engine;

public enum LightType
{
    /// <summary>Parallel light along the object's +z, from infinitely far.</summary>
    Directional,

    /// <summary>From the object's position in every direction, fading to nothing at the range.</summary>
    Point,

    /// <summary>From the object's position along its +z, within the spot angle, fading to nothing at the range.</summary>
    Spot,
}
