using Trelka.Engine;

namespace Trelka.Common;

/// <summary>Removes its own object <see cref="duration"/> seconds after it starts: short-lived effects and messages.</summary>
public sealed class DestroyAfterSeconds : Component
{
    public float duration = 3f;

    protected override void Start() => Destroy(gameObject, MathF.Max(0f, duration));
}
