using Trelka.Common;
using Trelka.Engine;

namespace Trelka.Shell;

/// <summary>
/// The desktop keys of the interface frame: Esc closes what is open (the quick message, then a
/// dialog, then the open panel), Ctrl+S saves the scene. Keys are ignored while a text field has
/// the keyboard.
/// </summary>
public class ShellKeys : Component, IUpdate
{
    /// <summary>Dialogs Esc closes, the most recently built last.</summary>
    public List<SceneObject> dialogs = new();

    public DeactiveOnTouchOrAfterSeconds? quickMessage;

    /// <summary>Raised on Ctrl+S.</summary>
    public readonly InterfaceEvent saveScene = new();

    public void Update()
    {
        if (EventSystem.isEditingText)
            return;
        if (Input.GetKeyDown(Key.Escape))
            CloseTopmost();
        bool control = Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl);
        if (control && Input.GetKeyDown(Key.S) && !Input.GetKey(Key.LeftAlt))
            saveScene.Invoke();
        // F5 (the autosave) belongs to the scene manager's own frame.
    }

    /// <summary>Closes the one thing on top: the quick message, else the last open dialog, else the open panel.</summary>
    public bool CloseTopmost()
    {
        // A window drawn above the stage's interface (a file chooser) handles Esc itself.
        var own = StageObjects.Find("Canvas")?.GetComponent<Canvas>();
        foreach (var canvas in FindObjectsByType<Canvas>())
            if (own != null && canvas != own && canvas.isRootCanvas && canvas.sortingOrder > own.sortingOrder)
                return false;
        if (quickMessage != null && quickMessage.gameObject.activeSelf)
        {
            quickMessage.Close();
            return true;
        }
        for (int i = dialogs.Count - 1; i >= 0; i--)
        {
            if (dialogs[i] != null && dialogs[i].activeSelf)
            {
                dialogs[i].SetActive(false);
                return true;
            }
        }
        foreach (var panel in FindObjectsByType<SlideUIelement>(true))
        {
            if (!panel.hidden)
            {
                panel.toggleUI();
                return true;
            }
        }
        return false;
    }
}
