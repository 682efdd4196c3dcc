using System.Numerics;
using Trelka.Common;
using Trelka.Engine;

namespace Trelka.Posing;

/// <summary>
/// The mouse form of the two-finger twist: with the right button held (and the left not), the angle
/// the pointer turns about the subject's screen point since the previous call.
/// </summary>
public class RightMouseTwist : Component
{
    public static Vector3 origin;
    public static Vector3 initialPos;
    public static Vector3 lastpos;
    public static float eval;

    internal static void ResetStatics()
    {
        origin = Vector3.Zero;
        initialPos = Vector3.Zero;
        lastpos = Vector3.Zero;
        eval = 0f;
    }

    /// <summary>Degrees the pointer turned about <paramref name="subjectAround"/> since the last call; 0 unless the right button twists.</summary>
    public static float EvaluateTwist(Vector3 subjectAround)
    {
        eval = 0f;
        var cam = MainLogic.cam;
        if (!cam)
            return 0f;
        origin = cam.WorldToScreenPoint(subjectAround);
        if (origin.Y > Screen.height)
            origin.Y = Screen.height;

        bool left = Input.GetMouseButton(0);
        bool right = Input.GetMouseButton(1);
        var pointer = new Vector3(Input.mousePosition, 0f);
        if (Input.GetMouseButtonDown(1) && !left)
            initialPos = pointer;
        if (right && !left)
            lastpos = pointer;

        eval = ExtensionMethods.EvaluateRightMouseButtonTwist(origin, initialPos, lastpos, -cam.transform.forward);
        initialPos = lastpos;
        return eval;
    }
}
