using Trelka.Engine;

namespace Trelka.Export;

/// <summary>
/// Ctrl+E opens the OBJ export dialog, as a desktop user looks for an export under the keyboard.
/// Not while a text field has the keyboard, and not while the dialog is already open or an export runs.
/// </summary>
public sealed class ObjExportShortcut : Component, IUpdate
{
    public ObjExporterScript? exporter;

    public void Update()
    {
        if (!Input.GetKeyDown(Key.E) || !(Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl)))
            return;
        if (exporter == null || EventSystem.isEditingText || exporter.isExporting)
            return;
        if (exporter.exportFileDialog != null && exporter.exportFileDialog.activeSelf)
            return;
        exporter.ShowDialog();
    }
}
