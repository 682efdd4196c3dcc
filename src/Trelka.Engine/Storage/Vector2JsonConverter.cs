/*
 * Maps the JSON names x and y to vector indexer positions 0 and 1, in that order.
 */
using System.Numerics;

namespace Trelka.Engine;

internal sealed class Vector2JsonConverter() : FloatComponentsJsonConverter<Vector2>("x", "y")
{
    protected override float Get(in Vector2 value, int index) => value[index];

    protected override void Set(ref Vector2 value, int index, float component) => value[index] = component;
}
