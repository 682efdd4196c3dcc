using Trelka.Engine;

namespace Trelka.Tools;

/// <summary>
/// Forces chosen local Euler angles of a joint to zero late in every frame, after everything else
/// has moved it: with x and y locked the joint is a hinge about its local z axis.
/// </summary>
public class JointAxisLock : Component, ILateUpdate
{
    public bool AxisX;
    public bool AxisY;
    public bool AxisZ;

    /// <summary>The part rotation turns this joint about its own x axis only.</summary>
    public bool useXOnly;

    public void LateUpdate()
    {
        // Each step reads the angles back: a rotation may read back as another, equal triple, so
        // zeroing one angle of a stale triple would not be the same turn.
        if (AxisX)
        {
            var e = transform.localEulerAngles;
            transform.localEulerAngles = new(0, e.Y, e.Z);
        }
        if (AxisY)
        {
            var e = transform.localEulerAngles;
            transform.localEulerAngles = new(e.X, 0, e.Z);
        }
        if (AxisZ)
        {
            var e = transform.localEulerAngles;
            transform.localEulerAngles = new(e.X, e.Y, 0);
        }
    }
}
