using System.Numerics;
using Trelka.Engine;
using Trelka.Mannequin;

namespace Trelka.Content;

/// <summary>
/// The built-in poses as resources: "BodyPoses/BodyPose&lt;n&gt;" and "HandPoses/HandPose&lt;n&gt;", numbered from
/// 0 without gaps, each a mannequin record (text), its preview as a sprite and the same picture as
/// a texture. Records and pictures are committed files (content/Poses), made by
/// <see cref="PoseAuthoring"/> and <see cref="Previews"/>; regenerate them on purpose (see the
/// content README).
/// </summary>
public static class BuiltInPoses
{
    public const string BodyKind = "BodyPose";
    public const string HandKind = "HandPose";
    private const string ResourcePrefix = "Trelka.Content.Poses.";

    /// <summary>Preview sizes: a body pose stands in a portrait picture, a hand in a square one.</summary>
    public const int BodyPreviewWidth = 144;

    public const int BodyPreviewHeight = 192;

    public const int HandPreviewSize = 144;

    public static void RegisterAll()
    {
        Register(BodyKind, Posing.MainLogic.BodyPosesFolder);
        Register(HandKind, Posing.MainLogic.HandPosesFolder);
    }

    private static void Register(string kind, string folder)
    {
        for (int n = 0; ; n++)
        {
            var text = Committed(kind + n + ".json");
            if (text is null)
                return;
            var path = folder + "/" + kind + n;
            Resources.Register(path, System.Text.Encoding.UTF8.GetString(text));
            var png = Committed(kind + n + ".png");
            if (png is null)
                continue;
            var texture = new Lazy<Texture2D>(() =>
            {
                var t = new Texture2D(2, 2) { name = kind + n };
                t.LoadImage(png);
                return t;
            });
            Resources.RegisterTyped(path, () => texture.Value);
            Resources.RegisterTyped(path, () => Sprite.Create(texture.Value, new Rect(0, 0, texture.Value.width, texture.Value.height), new Vector2(0.5f, 0.5f)));
        }
    }

    /// <summary>A committed pose file (record or picture), or null when there is none of that name.</summary>
    public static byte[]? Committed(string fileName)
    {
        using var stream = typeof(BuiltInPoses).Assembly.GetManifestResourceStream(ResourcePrefix + fileName);
        if (stream is null)
            return null;
        using var memory = new MemoryStream();
        stream.CopyTo(memory);
        return memory.ToArray();
    }

    /// <summary>
    /// The committed pictures of a kind side by side, <paramref name="columns"/> to a row, on the
    /// panels' dark slate, as PNG bytes: a sheet to look the poses over at once.
    /// </summary>
    public static byte[] ContactSheet(string kind, int columns)
    {
        var pictures = new List<DecodedImage>();
        for (int n = 0; Committed(kind + n + ".png") is { } png && ImageCodec.TryDecode(png, out var image); n++)
            pictures.Add(image);
        if (pictures.Count == 0)
            throw new InvalidOperationException("There are no " + kind + " pictures.");
        const int gap = 8;
        int cw = pictures.Max(p => p.Width), ch = pictures.Max(p => p.Height);
        int rows = (pictures.Count + columns - 1) / columns;
        int w = columns * (cw + gap) + gap, h = rows * (ch + gap) + gap;
        var sheet = new byte[w * h * 4];
        for (int i = 0; i < w * h; i++)
        {
            sheet[i * 4] = 38;
            sheet[i * 4 + 1] = 41;
            sheet[i * 4 + 2] = 46;
            sheet[i * 4 + 3] = 255;
        }
        for (int k = 0; k < pictures.Count; k++)
        {
            var p = pictures[k];
            int x0 = gap + (k % columns) * (cw + gap), top = gap + (k / columns) * (ch + gap);
            for (int y = 0; y < p.Height; y++)
            {
                // Rows run bottom first in both pictures.
                int sheetRow = h - 1 - (top + (p.Height - 1 - y));
                for (int x = 0; x < p.Width; x++)
                {
                    int s = (y * p.Width + x) * 4, d = (sheetRow * w + x0 + x) * 4;
                    float a = p.Rgba[s + 3] / 255f;
                    for (int c = 0; c < 3; c++)
                        sheet[d + c] = (byte)(p.Rgba[s + c] * a + sheet[d + c] * (1f - a) + 0.5f);
                }
            }
        }
        return ImageCodec.EncodePng(w, h, sheet);
    }

    /// <summary>The previews, drawn from the mannequin as it stands.</summary>
    public static class Previews
    {
        /// <summary>The whole figure, three quarters from its front right, as PNG bytes.</summary>
        public static byte[] Body(DuvirerBaseArmature armature) =>
            Draw(armature.GetComponentsInChildren<SkinnedMeshRenderer>(), BodyPreviewWidth, BodyPreviewHeight, 30f);

        /// <summary>The right hand alone, seen from the front and its palm's side, as PNG bytes.</summary>
        public static byte[] Hand(DuvirerBaseArmature armature)
        {
            var piece = armature.handR!.respectiveTwinBodyPart!;
            return Draw(piece.GetComponentsInChildren<SkinnedMeshRenderer>(), HandPreviewSize, HandPreviewSize, -50f);
        }

        private static byte[] Draw(List<SkinnedMeshRenderer> renderers, int w, int h, float yaw)
        {
            var pixels = new PreviewRenderer(w, h).Render(renderers, yaw);
            var bytes = new byte[w * h * 4];
            for (int i = 0; i < pixels.Length; i++)
            {
                bytes[i * 4] = pixels[i].r;
                bytes[i * 4 + 1] = pixels[i].g;
                bytes[i * 4 + 2] = pixels[i].b;
                bytes[i * 4 + 3] = pixels[i].a;
            }
            return ImageCodec.EncodePng(w, h, bytes);
        }
    }
}
