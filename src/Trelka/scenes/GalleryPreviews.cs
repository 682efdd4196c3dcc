using System.Collections.Concurrent;
using Trelka.Engine;
using Trelka.Export;

namespace Trelka.Scenes;

/// <summary>
/// Gallery previews, read and shrunk on a worker thread so a row of hundreds of 1024 x 1024
/// pictures opens without holding up a frame. The main thread takes finished pictures a few at a
/// time with <see cref="TakeReady"/> and makes them sprites. A request replaced by a newer one
/// (the row was built again) is dropped, finished or not.
/// </summary>
public sealed class GalleryPreviews
{
    /// <summary>Side of a shrunk preview in pixels: sharp on a gallery button at 4K, 100 KB each.</summary>
    public const int ThumbnailSide = 160;

    /// <summary>How long a listing waits for preview writes still under way before it reads what is there.</summary>
    public static readonly TimeSpan WaitForWrites = TimeSpan.FromSeconds(10);

    /// <summary>The square the pictures of this reader are shrunk to fit.</summary>
    public int Side { get; init; } = ThumbnailSide;

    private readonly ConcurrentQueue<(int generation, int index, DecodedImage? picture)> ready = new();
    private int generation;

    /// <summary>Starts reading <paramref name="files"/>; their pictures come back under their index in the list.</summary>
    public void Request(IReadOnlyList<string> files)
    {
        int mine = Interlocked.Increment(ref generation);
        var list = files.ToArray();
        if (list.Length == 0)
            return;
        int side = Side;
        Task.Run(() =>
        {
            // A preview just asked for is written by its own worker: read it once it is there.
            PreviewWrites.WaitAll(WaitForWrites);
            for (int i = 0; i < list.Length && Volatile.Read(ref generation) == mine; i++)
                ready.Enqueue((mine, i, Read(list[i], side)));
        });
    }

    /// <summary>Forgets every request: nothing more comes back from them.</summary>
    public void Cancel() => Interlocked.Increment(ref generation);

    /// <summary>At most <paramref name="most"/> finished pictures of the current request (null for a missing or unreadable file).</summary>
    public List<(int index, DecodedImage? picture)> TakeReady(int most)
    {
        var taken = new List<(int, DecodedImage?)>();
        int current = Volatile.Read(ref generation);
        while (taken.Count < most && ready.TryDequeue(out var item))
            if (item.generation == current)
                taken.Add((item.index, item.picture));
        return taken;
    }

    /// <summary>A picture file shrunk to fit <see cref="ThumbnailSide"/>; null when it is missing or not a picture.</summary>
    public static DecodedImage? Read(string path) => Read(path, ThumbnailSide);

    /// <summary>A picture file shrunk to fit a square of <paramref name="side"/>; null when it is missing or not a picture.</summary>
    public static DecodedImage? Read(string path, int side)
    {
        try
        {
            if (!File.Exists(path))
                return null;
            var bytes = ImageCodec.ReadFile(path);
            if (bytes is null || !ImageCodec.TryDecode(bytes, out var image))
                return null;
            return Shrink(image, side);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The picture scaled down (never up) to fit a square of <paramref name="side"/>, each pixel the mean of the pixels it covers.</summary>
    public static DecodedImage Shrink(DecodedImage image, int side)
    {
        float scale = MathF.Min(1f, MathF.Min(side / (float)image.Width, side / (float)image.Height));
        int w = Math.Max(1, (int)MathF.Round(image.Width * scale));
        int h = Math.Max(1, (int)MathF.Round(image.Height * scale));
        if (w == image.Width && h == image.Height)
            return image;
        var src = image.Rgba;
        var dst = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            int y0 = y * image.Height / h, y1 = Math.Max(y0 + 1, (y + 1) * image.Height / h);
            for (int x = 0; x < w; x++)
            {
                int x0 = x * image.Width / w, x1 = Math.Max(x0 + 1, (x + 1) * image.Width / w);
                int r = 0, g = 0, b = 0, a = 0, n = 0;
                for (int sy = y0; sy < y1; sy++)
                {
                    int row = sy * image.Width;
                    for (int sx = x0; sx < x1; sx++)
                    {
                        int k = (row + sx) * 4;
                        r += src[k];
                        g += src[k + 1];
                        b += src[k + 2];
                        a += src[k + 3];
                        n++;
                    }
                }
                int o = (y * w + x) * 4;
                dst[o] = (byte)(r / n);
                dst[o + 1] = (byte)(g / n);
                dst[o + 2] = (byte)(b / n);
                dst[o + 3] = (byte)(a / n);
            }
        }
        return new DecodedImage(w, h, dst);
    }

    /// <summary>A sprite over a finished picture, pivot at the centre.</summary>
    public static Sprite ToSprite(DecodedImage picture, string name)
    {
        var texture = new Texture2D(picture.Width, picture.Height) { name = name };
        texture.CopyFrom(picture);
        return Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), new System.Numerics.Vector2(0.5f, 0.5f));
    }
}
