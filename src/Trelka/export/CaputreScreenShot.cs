using System.Collections;
using Trelka.Engine;

namespace Trelka.Export;

/// <summary>
/// A developer capture: when S, left Alt and left Control all go down in one frame, the drawn frame
/// is saved at twice the screen's resolution as <see cref="fileName"/> followed by a number.
/// </summary>
public class CaputreScreenShot : Component, IUpdate
{
    public string fileName = "";
    public int n;
    public int offsetNumber;

    public void Update()
    {
        if (Input.GetKeyDown(Key.S) && Input.GetKeyDown(Key.LeftAlt) && Input.GetKeyDown(Key.LeftControl))
        {
            n += 1;
            StartSequence(Capture(fileName + (n + offsetNumber) + ".png"));
        }
    }

    private static IEnumerator Capture(string path)
    {
        yield return Wait.EndOfFrame;
        var texture = ScreenCapture.CaptureScreenshotAsTexture(2);
        try
        {
            AtomicFile.WriteAllBytes(path, texture.EncodeToPNG());
            Log.Info("Screen capture saved");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Screen capture not saved to {path}: {e.Message}");
        }
        finally
        {
            Destroy(texture);
        }
    }
}
