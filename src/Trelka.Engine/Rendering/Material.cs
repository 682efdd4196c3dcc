namespace Trelka.Engine;

/// <summary>
/// A shader name and named properties (textures, colours, floats) that the backend's shader reads.
/// The names in use: "_BaseMap" (base texture), "_BumpMap" (normal map), "_BaseColor" (tint, with
/// alpha), "_Metallic", "_Subsurface"; any other name is kept and handed over the same way. <see cref="version"/>
/// changes on every property change, so a backend can cache what it derives from a material.
/// </summary>
public sealed class Material : EngineObject
{
    public const string DefaultShader = "Lit";
    public const string BaseMap = "_BaseMap";
    public const string BumpMap = "_BumpMap";
    public const string BaseColor = "_BaseColor";
    public const string Metallic = "_Metallic";
    /// <summary>1 for the clay look: light scattered under the surface and a fine grain.</summary>
    public const string Subsurface = "_Subsurface";

    private static long versionCounter;

    private readonly Dictionary<string, Texture?> textures = new();
    private readonly Dictionary<string, Color> colors = new();
    private readonly Dictionary<string, float> floats = new();
    private string shaderName;

    public Material(string shader = DefaultShader)
    {
        shaderName = shader;
        name = shader;
        colors[BaseColor] = Color.White;
        Touch();
    }

    /// <summary>A copy with the same shader and property values (textures are shared, not copied).</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        shaderName = source.shaderName;
        name = source.name;
        CopyProperties(source);
        Touch();
    }

    public long version { get; private set; }

    public string shader
    {
        get => shaderName;
        set
        {
            shaderName = value ?? DefaultShader;
            Touch();
        }
    }

    /// <summary>"_BaseColor".</summary>
    public Color color
    {
        get => GetColor(BaseColor);
        set => SetColor(BaseColor, value);
    }

    /// <summary>"_BaseMap".</summary>
    public Texture? mainTexture
    {
        get => GetTexture(BaseMap);
        set => SetTexture(BaseMap, value);
    }

    public bool HasProperty(string property) => textures.ContainsKey(property) || colors.ContainsKey(property) || floats.ContainsKey(property);

    public void SetTexture(string property, Texture? texture)
    {
        textures[property] = texture;
        Touch();
    }

    /// <summary>The texture set under the name; null when none was set (or a destroyed one was).</summary>
    public Texture? GetTexture(string property) => textures.TryGetValue(property, out var t) && t ? t : null;

    public bool HasTexture(string property) => GetTexture(property) is not null;

    public void SetColor(string property, Color value)
    {
        colors[property] = value;
        Touch();
    }

    /// <summary>The colour set under the name; transparent black when none was.</summary>
    public Color GetColor(string property) => colors.TryGetValue(property, out var c) ? c : default;

    public bool HasColor(string property) => colors.ContainsKey(property);

    public void SetFloat(string property, float value)
    {
        floats[property] = value;
        Touch();
    }

    public float GetFloat(string property) => floats.TryGetValue(property, out var f) ? f : 0f;

    public bool HasFloat(string property) => floats.ContainsKey(property);

    public void SetInt(string property, int value) => SetFloat(property, value);

    public int GetInt(string property) => (int)GetFloat(property);

    /// <summary>Takes every property of another material, keeping this one's shader and name.</summary>
    public void CopyPropertiesFromMaterial(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        textures.Clear();
        colors.Clear();
        floats.Clear();
        CopyProperties(source);
        Touch();
    }

    private void CopyProperties(Material source)
    {
        foreach (var (k, v) in source.textures)
            textures[k] = v;
        foreach (var (k, v) in source.colors)
            colors[k] = v;
        foreach (var (k, v) in source.floats)
            floats[k] = v;
    }

    private void Touch() => version = Interlocked.Increment(ref versionCounter);

    public override string ToString() => $"Material {name} ({shaderName})";
}
