using Trelka.Engine;

namespace Trelka.Mannequin;

/// <summary>The heel and ball contact points of a shell foot, on its ankle joint: where the foot meets the ground.</summary>
public class BallJointAuxiliaryContacts : Component
{
    public Transform? heelPosition;
    public Transform? ballContactPosition;
}
