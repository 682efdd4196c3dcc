using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Trelka.Engine;
using Trelka.Engine.Tests;
using Trelka.Mannequin;
using Trelka.Posing;
using Trelka.Stages;

namespace Trelka.Desktop.Tests;

/// <summary>The program's posing stage in the real window, clicked with real pointer events from xdotool.</summary>
[Collection("Engine")]
public sealed class PosingClickTests(WindowFixture window)
{
    private static bool HasXdotool =>
        (System.Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, "xdotool")));

    private static void Xdotool(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
            info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        p.WaitForExit(5000);
        Assert.True(p.ExitCode == 0, "xdotool " + string.Join(" ", args) + ": " + p.StandardError.ReadToEnd());
    }

    private static DecodedImage Frames(DesktopHost host, int frames) => TestStage.Frame(host, frames);

    [SkippableFact]
    public void A_click_on_a_body_part_selects_it_and_the_picture_shows_its_outline()
    {
        Skip.IfNot(HasXdotool, "needs xdotool for real pointer events");
        using (TestHome.Fresh())
        {
            var (selected, brighter, stray, chestPixels) = window.Run(host =>
            {
                TrelkaStages.Register();
                StageManager.Load(StageIndex.Posing);
                // The help line rewrites itself for the selection: only the stage's own pixels are compared.
                SceneObject.Find(PosingInterface.HelperLineName)!.SetActive(false);

                var before = Frames(host, 5);
                var chestPiece = EngineObject.FindObjectsByType<DuvirerPart>().First(p => !p.isBaseArmature && p.bodyPart == DuvirerPart.BodyPart.chest);
                var collider = chestPiece.GetComponent<Collider>()!;
                var at = Camera.main!.WorldToScreenPoint(collider.bounds.center);
                var corner = Raylib.GetWindowPosition();
                int x = (int)(corner.X + at.X / Screen.scale);
                int y = (int)(corner.Y + (Screen.height - at.Y) / Screen.scale);

                Xdotool("mousemove", "--sync", x.ToString(), y.ToString());
                Frames(host, 3);
                Xdotool("mousedown", "1");
                Frames(host, 2);
                Xdotool("mouseup", "1");
                var after = Frames(host, 4);
                var rect = ScreenBox(chestPiece.GetComponentInChildren<SkinnedMeshRenderer>()!.bounds, 6);
                int brighter = 0, stray = 0, inside = 0;
                for (int py = 0; py < after.Height; py++)
                    for (int px = 0; px < after.Width; px++)
                    {
                        float gain = after.At(px, py).Brightness() - before.At(px, py).Brightness();
                        bool near = rect.Contains(new Vector2(px, py));
                        if (near)
                            inside++;
                        if (gain > 25f)
                        {
                            if (near)
                                brighter++;
                            else
                                stray++;
                        }
                    }
                return (MainLogic.selectedJoint?.name, brighter, stray, inside);
            });
            Assert.Equal("jnt_chest", selected);
            Assert.True(brighter > 40, $"{brighter} pixels around the chest grew brighter");
            Assert.True(brighter < chestPixels / 2, $"{brighter} of {chestPixels} pixels changed: more than an outline");
            Assert.True(stray < 10, $"{stray} pixels away from the chest changed");
        }
    }

    /// <summary>The screen rectangle of a world box, grown by a margin in pixels.</summary>
    private static Rect ScreenBox(Bounds b, float margin)
    {
        var cam = Camera.main!;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? b.min.X : b.max.X, (i & 2) == 0 ? b.min.Y : b.max.Y, (i & 4) == 0 ? b.min.Z : b.max.Z);
            var p = cam.WorldToScreenPoint(corner);
            x0 = MathF.Min(x0, p.X);
            y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X);
            y1 = MathF.Max(y1, p.Y);
        }
        return new Rect(x0 - margin, y0 - margin, x1 - x0 + 2 * margin, y1 - y0 + 2 * margin);
    }
}
