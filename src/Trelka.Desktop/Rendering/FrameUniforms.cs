using System.Numerics;

namespace Trelka.Desktop;

/// <summary>
/// What every lit program in one render pass is told alike; kept so that each program gets it once,
/// when first used in the pass, whatever mix of programs the draws call for.
/// </summary>
internal struct FrameUniforms
{
    public Matrix4x4 ViewProj;
    public Vector3 Eye;
    public Vector3 Ambient;
    public Vector3 Sky;
    public Vector3 Ground;
    public Vector3 KeyDir;
    public Vector3 KeyColor;
    public Vector4 Fill;
    public Vector3 FillColor;
    public float FillRange;
    public Vector4 Shadow;
    public float NormalOffset;
}
