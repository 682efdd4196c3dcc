/*
 * Builds one variant of the lit shader and keeps what a draw needs to feed it. The constructor
 * turns the feature set into a block of #define lines, puts that block into both stage sources,
 * links them, then looks up the uniform locations and ties each sampler to a fixed texture unit.
 * Per-draw values are left to the caller, who sets them through the locations while the program is
 * in use.
 */
namespace Trelka.Desktop;

/// <summary>One build of the lit surface program, for one set of features, and where its uniforms live.</summary>
internal sealed class LitProgram : IDisposable
{
    public LitProgram(LitFeatures features)
    {
        var defines = Defines(features);
        Id = Gl.BuildProgram(Prepare("lit.vert", defines), Prepare("lit.frag", defines), ShaderAttributes.Mesh);
        int L(string n) => Gl.UniformLocation(Id, n);
        // OpenGL gives location -1 for a uniform that this feature set compiles out, and ignores
        // writes to -1, so callers can set uniforms without checking the features.
        Model = L("uModel");
        NormalMatrix = L("uNormalMatrix");
        ViewProj = L("uViewProj");
        BaseColor = L("uBaseColor");
        Metallic = L("uMetallic");
        CameraPos = L("uCameraPos");
        Ambient = L("uAmbient");
        Sky = L("uSky");
        Ground = L("uGround");
        KeyDir = L("uKeyDir");
        KeyColor = L("uKeyColor");
        Fill = L("uFill");
        FillColor = L("uFillColor");
        FillRange = L("uFillRange");
        LightViewProj = L("uLightViewProj");
        Shadow = L("uShadow");
        NormalOffset = L("uNormalOffset");
        // Uniform writes go to the program in use, so it must be bound first. The values stay with
        // the program, so the sampler units need setting only here.
        Gl.UseProgram(Id);
        Gl.Uniform(L("uBaseMap"), BaseMapUnit);
        Gl.Uniform(L("uBumpMap"), BumpMapUnit);
        Gl.Uniform(L("uShadowMap"), ShadowMapUnit);
        Gl.Uniform(L("uCasterTiles"), CasterTilesUnit);
        Gl.UseProgram(0);
    }

    /// <summary>
    /// Textures must be bound to these same units before a draw, as the samplers are pointed at
    /// them once, in the constructor.
    /// </summary>
    public const int BaseMapUnit = 0;
    public const int BumpMapUnit = 1;
    public const int ShadowMapUnit = 2;
    public const int CasterTilesUnit = 3;

    public uint Id { get; }
    public int Model { get; }
    public int NormalMatrix { get; }
    public int ViewProj { get; }
    public int BaseColor { get; }
    public int Metallic { get; }
    public int CameraPos { get; }
    public int Ambient { get; }
    public int Sky { get; }
    public int Ground { get; }
    public int KeyDir { get; }
    public int KeyColor { get; }
    public int Fill { get; }
    public int FillColor { get; }
    public int FillRange { get; }
    public int LightViewProj { get; }
    public int Shadow { get; }
    public int NormalOffset { get; }

    /// <summary>The render pass whose per-frame uniforms this program holds.</summary>
    public long UniformsPass { get; set; } = -1;

    /// <summary>
    /// BaseMap with KeyShadow gives two lines, HAS_BASE_MAP and KEY_SHADOW; None gives an empty
    /// string. Each define ends in a newline so that the next one, or the shader source, starts on
    /// its own line.
    /// </summary>
    private static string Defines(LitFeatures features)
    {
        var sb = new System.Text.StringBuilder();
        if (features.HasFlag(LitFeatures.BaseMap))
            sb.Append("#define HAS_BASE_MAP\n");
        if (features.HasFlag(LitFeatures.Bump))
            sb.Append("#define HAS_BUMP\n");
        if (features.HasFlag(LitFeatures.PointFill))
            sb.Append("#define POINT_FILL\n");
        if (features.HasFlag(LitFeatures.KeyShadow))
            sb.Append("#define KEY_SHADOW\n");
        if (features.HasFlag(LitFeatures.SoftShadow))
            sb.Append("#define SOFT_SHADOW\n");
        if (features.HasFlag(LitFeatures.VertexShadow))
            sb.Append("#define VERTEX_SHADOW\n");
        if (features.HasFlag(LitFeatures.Clay))
            sb.Append("#define CLAY\n");
        if (features.HasFlag(LitFeatures.Metal))
            sb.Append("#define METAL\n");
        return sb.ToString();
    }

    private const string ShadowInclude = "#pragma include \"shadow.glsl\"\n";

    // The shared shadow lookup takes the place of its include line, in the stage that asks for it.
    private static string Prepare(string file, string defines)
    {
        var source = ShaderSource.Load(file);
        if (source.Contains(ShadowInclude, StringComparison.Ordinal))
            source = source.Replace(ShadowInclude, ShaderSource.Load("shadow.glsl"), StringComparison.Ordinal);
        // Added after the include is expanded, so the defines stand above the shadow code too and
        // can switch parts of it.
        return WithDefines(source, defines);
    }

    // The defines go after the version line, which GLSL requires to come first.
    private static string WithDefines(string source, string defines)
    {
        // For "#version 330\n" the newline is at index 12, so the defines go in at 13. A source
        // without a newline gives 0 and gets them at the front.
        int end = source.IndexOf('\n') + 1;
        return source[..end] + defines + source[end..];
    }

    public void Dispose() => Gl.DeleteProgram(Id);
}
