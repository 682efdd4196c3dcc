using System.Diagnostics;
using System.Numerics;
using Trelka.Engine;
using Trelka.Scenes;
using Trelka.Stages;

namespace Trelka.Bench;

/// <summary>
/// The saved-scenes gallery of the real posing stage with 200 scenes, each with its 1024 x 1024
/// preview: the row is built (listing and buttons) and the panel opened with a click, then the wheel
/// runs along the row, a notch a frame, until every preview shows. Target: no frame over 50 ms. The reference is reading and decoding
/// the same 200 previews in one go on this thread, the stall a gallery that loads them in place would cause.
/// </summary>
public static class GalleryBench
{
    private const int Scenes = 200;

    public static void Run() => BenchHome.Run("trelka-bench-gallery", Measure);

    private static void Measure()
    {
        var host = new HeadlessHost();
        TrelkaStages.Register();
        host.Load(StageIndex.Posing);
        host.Step();
        host.StepSeconds(1.1f);
        var folder = PosingSceneManager.instance!.persistentDataPath + "/Scenes";
        var record = PosingSceneManager.GetCurrentSceneDescription("bench", 0).ToJson();
        var preview = PreviewPicture();
        for (int i = 0; i < Scenes; i++)
        {
            File.WriteAllText($"{folder}/scene {i:000}.json", record);
            File.WriteAllBytes($"{folder}/scene {i:000}.jpg", preview);
        }

        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Scenes; i++)
            GalleryPreviews.Read($"{folder}/scene {i:000}.jpg");
        double reference = sw.Elapsed.TotalMilliseconds;

        var gallery = EngineObject.FindObjectsByType<Duvirer_UI_GalleriesHandler>(true).First(g => g.gameObject.name == GalleryInterface.ScenesGalleryName);
        var frames = new List<double>();
        sw.Restart();
        var total = Stopwatch.StartNew();
        gallery.PopulateScenesGallery();
        var button = SceneObject.Find("Button_savedScenes")!.GetComponent<RectTransform>()!.screenRect.center;
        host.Input.MoveMouse(button);
        host.Input.Press();
        host.Step();
        frames.Add(sw.Elapsed.TotalMilliseconds);
        host.Input.Release();
        int shown = 0;
        var row = gallery.GetComponent<RectTransform>()!;
        while (total.Elapsed < TimeSpan.FromSeconds(60))
        {
            // Once the panel is out, the wheel runs along the row, one notch a frame, to its end.
            if (total.Elapsed > TimeSpan.FromSeconds(1.2))
            {
                host.Input.MoveMouse(row.screenRect.center);
                host.Input.Scroll(-1f);
            }
            sw.Restart();
            host.Step();
            frames.Add(sw.Elapsed.TotalMilliseconds);
            if (frames[^1] > 20 && Environment.GetEnvironmentVariable("GALLERY_BENCH_TRACE") is not null)
                Console.WriteLine($"frame {frames.Count}: {frames[^1]:F1} ms, gen2 collections {GC.CollectionCount(2)}");
            shown = gallery.itemButtons.Skip(1).Count(b => b.transform.GetChild(0).GetComponent<Image>()!.sprite is not null);
            if (shown == Scenes)
                break;
            Thread.Sleep(1);
        }
        double all = total.Elapsed.TotalMilliseconds;
        var sorted = frames.OrderBy(f => f).ToArray();
        Console.WriteLine($"gallery: {Scenes} scenes with 1024 x 1024 previews, {gallery.itemButtons.Count} buttons, {shown} previews shown after {all:F0} ms over {frames.Count} frames");
        Console.WriteLine($"gallery frames: worst {sorted[^1]:F2} ms (the first, which lists and builds the row: {frames[0]:F2} ms), median {sorted[sorted.Length / 2]:F2} ms (target: none over 50 ms); " +
                          $"reading the 200 previews in place {reference:F0} ms, ratio of worst frame to it {sorted[^1] / reference:F3}");
    }

    /// <summary>A 1024 x 1024 JPG with detail in it, as a stage preview has.</summary>
    private static byte[] PreviewPicture()
    {
        var t = new Texture2D(PosingSceneManager.PreviewSize, PosingSceneManager.PreviewSize);
        var pixels = new Color32[t.width * t.height];
        for (int y = 0; y < t.height; y++)
            for (int x = 0; x < t.width; x++)
                pixels[y * t.width + x] = new Color32((byte)(x * 7 ^ y), (byte)(y * 3), (byte)((x + y) / 8), 255);
        t.SetPixels32(pixels);
        return t.EncodeToJPG(75);
    }
}
