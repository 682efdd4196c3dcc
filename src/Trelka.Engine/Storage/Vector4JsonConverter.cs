/*
 * Maps the JSON names x, y, z and w to vector indexer positions 0 to 3, in that order.
 */
using System.Numerics;

namespace Trelka.Engine;

internal sealed class Vector4JsonConverter() : FloatComponentsJsonConverter<Vector4>("x", "y", "z", "w")
{
    protected override float Get(in Vector4 value, int index) => value[index];

    protected override void Set(ref Vector4 value, int index, float component) => value[index] = component;
}
