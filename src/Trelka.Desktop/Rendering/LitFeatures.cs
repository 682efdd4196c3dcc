namespace Trelka.Desktop;

/// <summary>What one build of the lit program does; each set is its own program.</summary>
[Flags]
internal enum LitFeatures
{
    None = 0,
    Bump = 1,
    PointFill = 2,
    KeyShadow = 4,
    SoftShadow = 8,
    BaseMap = 16,
    Clay = 32,
    Metal = 64,
    /// <summary>The key shadow looked up per vertex, for draws whose triangles are smaller than a pixel.</summary>
    VertexShadow = 128,
}
