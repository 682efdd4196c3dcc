using Trelka.Engine;
using Trelka.Shell;

namespace Trelka.Export;

/// <summary>What the OBJ export tells the user, in one place.</summary>
public static class ObjExportMessages
{
    public const string PermissionDenied = "Permission to save denied.";
    public const string RefusedName = "A file name can't be made of dots only or hold \"/\" or \"\\\".";
    public const string WriteFailed = "The OBJ file could not be written.";
    public const string ExportFailed = "The OBJ export failed; the stage is as it was.";

    /// <summary>
    /// How long a tip of the export stays before it has faded. The tip sets it itself: a fade
    /// without a fresh duration would use whatever the previous tip left, and could hide it at once.
    /// </summary>
    public const float TipSeconds = 3f;

    /// <summary>Shows the text on the stage's pop-up tip, which then fades; the log keeps it too.</summary>
    public static void ShowTip(string text)
    {
        Log.Warning(text);
        var tip = EngineObject.FindFirstObjectByType<PopUpTip>(true);
        if (tip == null)
            return;
        tip.PopUpWithThisMessage(text);
        tip.duration = TipSeconds;
        tip.Fade();
    }
}
