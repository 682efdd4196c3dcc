using System.Numerics;
using Trelka.Engine;

namespace Trelka.Content;

/// <summary>A world position and rotation of one joint of the rest skeleton.</summary>
internal readonly record struct BonePose(Vector3 position, Quaternion rotation)
{
    public Vector3 x => Quat.Right(rotation);

    public Vector3 y => Quat.Up(rotation);

    public Vector3 z => Quat.Forward(rotation);

    /// <summary>A world point in this pose's own frame.</summary>
    public Vector3 ToLocal(Vector3 world) => Vector3.Transform(world - position, Quaternion.Conjugate(rotation));

    public Vector3 DirectionToLocal(Vector3 world) => Vector3.Transform(world, Quaternion.Conjugate(rotation));

    /// <summary>A point of this pose's own frame in the world.</summary>
    public Vector3 ToWorld(Vector3 local) => position + Vector3.Transform(local, rotation);

    /// <summary>Another pose as seen from this one: what a child's local position and rotation are.</summary>
    public BonePose Relative(BonePose child) =>
        new(ToLocal(child.position), Quaternion.Normalize(Quaternion.Conjugate(rotation) * child.rotation));

    /// <summary>The same joint on the other side: world x negated, and the frame's x turned over as the side conventions ask.</summary>
    public BonePose Mirrored() => new(Frames.Mirror(position), Frames.Mirror(rotation));
}
