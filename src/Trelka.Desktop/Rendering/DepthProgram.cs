namespace Trelka.Desktop;

/// <summary>Positions in, depth out, nothing else: the shadow caster pass.</summary>
internal sealed class DepthProgram : IDisposable
{
    public DepthProgram()
    {
        Id = Gl.BuildProgram(ShaderSource.Load("depth.vert"), ShaderSource.Load("depth.frag"), ShaderAttributes.Mesh);
        ModelViewProj = Gl.UniformLocation(Id, "uModelViewProj");
    }

    public uint Id { get; }
    public int ModelViewProj { get; }

    public void Dispose() => Gl.DeleteProgram(Id);
}
