using System.Diagnostics;
using System.Text;
using Raylib_cs;
using Trelka.Engine;

namespace Trelka.Desktop;

/// <summary>
/// The interface's fonts: the regular and bold sans-serif faces fontconfig names, each loaded by
/// raylib at exactly the pixel size asked for (a separate atlas per size), so glyphs land on whole
/// pixels unscaled and stay sharp. The measurer and the renderer read the same atlases, so what is
/// laid out is what is drawn.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    private const int MaxLoaded = 40;

    private static readonly int[] codepoints = BuildCodepoints();

    private readonly FontFace? regular;
    private readonly FontFace? bold;
    private readonly Dictionary<(int Size, bool Bold), Font> loaded = new();

    private static Task<(FontFace? Regular, FontFace? Bold)>? lookup;

    /// <summary>
    /// Starts asking fontconfig for the faces on a worker thread; the host calls it before it opens
    /// its window, so the answer is there by the time the interface needs it. The faces are the
    /// same for the whole run.
    /// </summary>
    public static void StartLookup() => lookup ??= Task.Run(LookUp);

    private static (FontFace?, FontFace?) LookUp()
    {
        var r = Find("sans-serif");
        return (r, Find("sans-serif:bold") ?? r);
    }

    public FontLibrary()
    {
        StartLookup();
        (regular, bold) = lookup!.GetAwaiter().GetResult();
        if (regular is null)
            Log.Warning("No TrueType sans-serif font was found through fontconfig; the interface uses raylib's built-in font.");
    }

    /// <summary>Line height in pixels for an em of <paramref name="size"/> pixels.</summary>
    public float LineHeight(float size)
    {
        var face = regular;
        return face is null ? size * 1.2f : size * (face.Ascent + face.Descent + face.LineGap);
    }

    /// <summary>The font for an em of <paramref name="size"/> pixels; its base size is the pixel height of ascent to descent.</summary>
    public Font Get(float size, bool wantBold)
    {
        var face = wantBold ? bold : regular;
        int px = face?.RaylibSize(size) ?? Math.Max(1, (int)MathF.Round(size));
        var key = (px, wantBold && face is not null);
        if (loaded.TryGetValue(key, out var font))
            return font;
        if (loaded.Count >= MaxLoaded)
            UnloadAll();
        // raylib warns about every accented capital taller than the em box; they are drawn all the same.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        font = face is null ? Raylib.GetFontDefault() : Raylib.LoadFontEx(face.Path, px, codepoints, codepoints.Length);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (face is not null)
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        loaded[key] = font;
        return font;
    }

    /// <summary>Advance width of the text in pixels, glyph by glyph as it is drawn.</summary>
    public unsafe float Width(string text, float size, bool wantBold)
    {
        var font = Get(size, wantBold);
        float scale = font.Texture.Id == Raylib.GetFontDefault().Texture.Id ? size / font.BaseSize : 1f;
        int advance = 0;
        foreach (var rune in text.EnumerateRunes())
            advance += Advance(font, rune.Value);
        return advance * scale;
    }

    public static unsafe int Advance(Font font, int codepoint)
    {
        int index = Raylib.GetGlyphIndex(font, codepoint);
        int a = font.Glyphs[index].AdvanceX;
        return a != 0 ? a : (int)font.Recs[index].Width;
    }

    private void UnloadAll()
    {
        var builtIn = Raylib.GetFontDefault().Texture.Id;
        foreach (var f in loaded.Values)
            if (f.Texture.Id != builtIn)
                Raylib.UnloadFont(f);
        loaded.Clear();
    }

    public void Dispose() => UnloadAll();

    private static FontFace? Find(string pattern)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (process is null)
                return null;
            var path = process.StandardOutput.ReadToEnd().Trim();
            process.WaitForExit(5000);
            if (path.Length == 0 || !File.Exists(path) || !path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && !path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
                return null;
            return FontFace.Read(path);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    // Latin text with the accented letters of Western and Central European languages, and the
    // punctuation, arrows and marks an interface uses.
    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
            list.Add(c);
        for (int c = 160; c < 384; c++)
            list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193,
            0x2212, 0x2713, 0x2715, 0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x00B0]);
        return list.Distinct().ToArray();
    }
}
