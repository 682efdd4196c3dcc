/*
 * Links the depth pass's vertex shader with a one-colour fragment shader and looks up both uniform
 * locations once; they hold until Dispose deletes the program.
 */
namespace Trelka.Desktop;

/// <summary>Positions only, one colour: the outline mask.</summary>
internal sealed class FlatProgram : IDisposable
{
    public FlatProgram()
    {
        Id = Gl.BuildProgram(ShaderSource.Load("depth.vert"), ShaderSource.Load("flat.frag"), ShaderAttributes.Mesh);
        ModelViewProj = Gl.UniformLocation(Id, "uModelViewProj");
        Color = Gl.UniformLocation(Id, "uColor");
    }

    public uint Id { get; }
    public int ModelViewProj { get; }
    public int Color { get; }

    public void Dispose() => Gl.DeleteProgram(Id);
}
