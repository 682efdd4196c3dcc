namespace Trelka.Desktop;

/// <summary>The vertex attribute slots every program binds its inputs to, by name in this order.</summary>
internal static class ShaderAttributes
{
    public const uint Position = 0;
    public const uint Normal = 1;
    public const uint Uv = 2;
    public const uint Tangent = 3;
    public const uint Color = 1;

    public static readonly string[] Mesh = ["aPosition", "aNormal", "aUv", "aTangent"];

    public static readonly string[] Line = ["aPosition", "aColor"];
}
