/*
 * Maps the JSON names x, y and z to vector indexer positions 0 to 2, in order.
 */
using System.Numerics;

namespace Trelka.Engine;

internal sealed class Vector3JsonConverter() : FloatComponentsJsonConverter<Vector3>("x", "y", "z")
{
    protected override float Get(in Vector3 value, int index) => value[index];

    protected override void Set(ref Vector3 value, int index, float component) => value[index] = component;
}
