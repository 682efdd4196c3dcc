namespace Trelka.Engine;

/// <summary>
/// Marks an object with an outline drawn around the silhouette of every renderer on it and below
/// it. The width is in screen pixels.
/// </summary>
public sealed class Outline : Component
{
    public float OutlineWidth = 2f;

    public Color OutlineColor = new(1f, 0.6f, 0.1f, 1f);

    protected override void OnEnable() => RenderRegistry.Add(this);

    protected override void OnDisable() => RenderRegistry.Remove(this);
}
