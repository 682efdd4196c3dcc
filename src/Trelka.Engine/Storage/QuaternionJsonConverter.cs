/*
 * Maps the JSON names x, y, z and w to quaternion indexer positions 0 to 3, in that order.
 */
using System.Numerics;

namespace Trelka.Engine;

internal sealed class QuaternionJsonConverter() : FloatComponentsJsonConverter<Quaternion>("x", "y", "z", "w")
{
    protected override float Get(in Quaternion value, int index) => value[index];

    protected override void Set(ref Quaternion value, int index, float component) => value[index] = component;
}
