using System.Numerics;
using Trelka.Engine;

namespace Trelka.Common;

/// <summary>Stateless helpers the subsystems share.</summary>
public static class ExtensionMethods
{
    /// <summary>Maps value from from1..to1 onto from2..to2, without clamping.</summary>
    public static float Remap(float value, float from1, float to1, float from2, float to2) =>
        (value - from1) / (to1 - from1) * (to2 - from2) + from2;

    /// <summary>Degrees from (initalPos - origin) to (lastPos - origin), negative when clockwise about <paramref name="around"/>.</summary>
    public static float EvaluateRightMouseButtonTwist(Vector3 origin, Vector3 initalPos, Vector3 lastPos, Vector3 around) =>
        Vec3.SignedAngle(initalPos - origin, lastPos - origin, around);

    public static bool IsPointerOverUIObject() => false;
}
