namespace Trelka.Desktop;

/// <summary>Positions only, one colour: the shadow caster pass and the outline mask.</summary>
internal sealed class FlatProgram : IDisposable
{
    public FlatProgram()
    {
        Id = Gl.BuildProgram(ShaderSource.Load("depth.vert"), ShaderSource.Load("flat.frag"), ShaderAttributes.Mesh);
        Model = Gl.UniformLocation(Id, "uModel");
        ViewProj = Gl.UniformLocation(Id, "uViewProj");
        Color = Gl.UniformLocation(Id, "uColor");
    }

    public uint Id { get; }
    public int Model { get; }
    public int ViewProj { get; }
    public int Color { get; }

    public void Dispose() => Gl.DeleteProgram(Id);
}
