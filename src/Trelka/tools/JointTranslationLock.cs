using Trelka.Engine;

namespace Trelka.Tools;

/// <summary>Forces chosen coordinates of a joint's local position to zero late in every frame.</summary>
public class JointTranslationLock : Component, ILateUpdate
{
    public bool AxisX;
    public bool AxisY;
    public bool AxisZ;

    public void LateUpdate()
    {
        if (AxisX)
        {
            var p = transform.localPosition;
            transform.localPosition = new(0, p.Y, p.Z);
        }
        if (AxisY)
        {
            var p = transform.localPosition;
            transform.localPosition = new(p.X, 0, p.Z);
        }
        if (AxisZ)
        {
            var p = transform.localPosition;
            transform.localPosition = new(p.X, p.Y, 0);
        }
    }
}
