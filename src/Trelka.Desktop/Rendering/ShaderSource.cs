/*
 * Reads a shader's text from the assembly's embedded resources by file name, opening the resource
 * afresh on each call and throwing when none has that name.
 */
namespace Trelka.Desktop;

/// <summary>The GLSL files shipped inside this assembly (Shaders/*.vert, *.frag).</summary>
internal static class ShaderSource
{
    public static string Load(string file)
    {
        var name = "Trelka.Desktop.Shaders." + file;
        using var stream = typeof(ShaderSource).Assembly.GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"The shader {file} is not embedded in the program.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
