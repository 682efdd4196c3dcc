using System.Numerics;

namespace Trelka.Content;

/// <summary>
/// One cross-section of a tube: its centre, its half-widths along the tube's across axis (rx) and
/// the axis square to it (rz), and its squareness: exponent 2 is an ellipse, larger values square
/// it off. A ring with both radii zero is a pole that closes the tube. Inflate is how far the
/// "Fuller" shape pushes this ring out along the normal.
/// </summary>
internal readonly record struct Ring(Vector3 center, float rx, float rz, float exponent = 2f, float inflate = 0f)
{
    public bool IsPole => rx == 0f && rz == 0f;
}
