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

    /// <summary>Each committed pose once: its path, record text and picture, so registering again gives the same objects.</summary>
    private static readonly Lazy<List<(string path, string text, Lazy<Texture2D>? texture, Lazy<Sprite>? sprite)>> poses = new(Read);

    /// <summary>
    /// Starts decoding the pictures on worker threads (the program calls it before its window opens):
    /// the pose panels built with the stage show them. Whoever asks for one first still gets it.
    /// </summary>
    public static void Prepare() =>
        _ = Task.Run(() => Parallel.ForEach(poses.Value, p => _ = p.sprite?.Value));

    public static void RegisterAll()
    {
        foreach (var (path, text, texture, sprite) in poses.Value)
        {
            Resources.Register(path, text);
            if (texture is null || sprite is null)
                continue;
            Resources.RegisterTyped(path, () => texture.Value);
            Resources.RegisterTyped(path, () => sprite.Value);
        }
    }

    private static List<(string, string, Lazy<Texture2D>?, Lazy<Sprite>?)> Read()
    {
        var list = new List<(string, string, Lazy<Texture2D>?, Lazy<Sprite>?)>();
        foreach (var (kind, folder) in new[] { (BodyKind, Posing.MainLogic.BodyPosesFolder), (HandKind, Posing.MainLogic.HandPosesFolder) })
        {
            for (int n = 0; ; n++)
            {
                var text = Committed(kind + n + ".json");
                if (text is null)
                    break;
                var png = Committed(kind + n + ".png");
                var name = kind + n;
                Lazy<Texture2D>? texture = png is null ? null : new Lazy<Texture2D>(() =>
                {
                    var t = new Texture2D(2, 2) { name = name };
                    t.LoadImage(png);
                    return t;
                });
                Lazy<Sprite>? sprite = texture is null ? null : new Lazy<Sprite>(() =>
                    Sprite.Create(texture.Value, new Rect(0, 0, texture.Value.width, texture.Value.height), new Vector2(0.5f, 0.5f)));
                list.Add((folder + "/" + name, System.Text.Encoding.UTF8.GetString(text), texture, sprite));
            }
        }
        return list;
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
