namespace Trelka.Desktop;

/// <summary>The lit surface program and where its uniforms live.</summary>
internal sealed class LitProgram : IDisposable
{
    public LitProgram()
    {
        Id = Gl.BuildProgram(ShaderSource.Load("lit.vert"), ShaderSource.Load("lit.frag"), ShaderAttributes.Mesh);
        int L(string n) => Gl.UniformLocation(Id, n);
        Model = L("uModel");
        NormalMatrix = L("uNormalMatrix");
        ViewProj = L("uViewProj");
        BaseColor = L("uBaseColor");
        Metallic = L("uMetallic");
        HasBump = L("uHasBump");
        CameraPos = L("uCameraPos");
        Ambient = L("uAmbient");
        KeyDir = L("uKeyDir");
        KeyColor = L("uKeyColor");
        Fill = L("uFill");
        FillColor = L("uFillColor");
        FillRange = L("uFillRange");
        LightViewProj = L("uLightViewProj");
        Shadow = L("uShadow");
        NormalOffset = L("uNormalOffset");
        ReceiveShadows = L("uReceiveShadows");
        Gl.UseProgram(Id);
        Gl.Uniform(L("uBaseMap"), BaseMapUnit);
        Gl.Uniform(L("uBumpMap"), BumpMapUnit);
        Gl.Uniform(L("uShadowMap"), ShadowMapUnit);
        Gl.UseProgram(0);
    }

    public const int BaseMapUnit = 0;
    public const int BumpMapUnit = 1;
    public const int ShadowMapUnit = 2;

    public uint Id { get; }
    public int Model { get; }
    public int NormalMatrix { get; }
    public int ViewProj { get; }
    public int BaseColor { get; }
    public int Metallic { get; }
    public int HasBump { get; }
    public int CameraPos { get; }
    public int Ambient { get; }
    public int KeyDir { get; }
    public int KeyColor { get; }
    public int Fill { get; }
    public int FillColor { get; }
    public int FillRange { get; }
    public int LightViewProj { get; }
    public int Shadow { get; }
    public int NormalOffset { get; }
    public int ReceiveShadows { get; }

    public void Dispose() => Gl.DeleteProgram(Id);
}
