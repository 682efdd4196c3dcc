using Trelka.Engine;

namespace Trelka.Scenes;

/// <summary>The name dialog's controls: the title, the typed name, the save button and the line that says why a name is refused.</summary>
public class SaveDialog : Component
{
    public Text? tilte;
    public Button? saveButton;
    public InputField? nameField;
    public Text? refusal;
}

/// <summary>The slot dialog's three buttons; its first child shows the slot's preview.</summary>
public class LoadOverwriteDeleteDialog : Component
{
    public Button? load;
    public Button? overwrite;
    public Button? delete;
}

/// <summary>A question before an overwrite or a delete: its text, the OK and cancel buttons, and the slot's preview.</summary>
public class ConfirmationDialog : Component
{
    public Text? tilte;
    public Button? okButton;
    public Image? image;
    public Button? cancelButton;

    /// <summary>
    /// Asks <paramref name="question"/> over <paramref name="picture"/> in a fresh copy of
    /// <paramref name="template"/> under <paramref name="parent"/>; OK runs <paramref name="ok"/>,
    /// either button closes and removes the copy, so questions do not pile up.
    /// </summary>
    public static ConfirmationDialog Ask(ConfirmationDialog template, Transform? parent, Action ok, Sprite? picture, string question)
    {
        var copy = Instantiate(template.gameObject, parent);
        copy.name = "ConfirmationDialog";
        copy.SetActive(true);
        var dialog = copy.GetComponent<ConfirmationDialog>()!;
        if (dialog.tilte is not null)
            dialog.tilte.text = question;
        if (dialog.image is not null)
        {
            dialog.image.sprite = picture;
            dialog.image.color = picture is null ? new Color(0.3f, 0.31f, 0.34f, 1f) : Color.White;
        }
        void Close()
        {
            copy.SetActive(false);
            Destroy(copy);
        }
        dialog.okButton?.onClick.RemoveAllListeners();
        dialog.okButton?.onClick.AddListener(ok);
        dialog.okButton?.onClick.AddListener(Close);
        dialog.cancelButton?.onClick.RemoveAllListeners();
        dialog.cancelButton?.onClick.AddListener(Close);
        FindFirstObjectByType<Shell.ShellKeys>()?.dialogs.Add(copy);
        return dialog;
    }
}

/// <summary>Flips the pose panel between the built-in poses and the stored ones; the button shows the icon of the gallery a press brings up.</summary>
public class SwitchPoseGallery : Component
{
    public SceneObject? premadePoseGallery;
    public SceneObject? customPoseGallery;
    public Sprite? premadePosesIcon;
    public Sprite? customPosesIcon;
    public Image? buttonSprite;

    protected override void Start()
    {
        buttonSprite = GetComponent<Image>();
        premadePoseGallery?.SetActive(true);
        customPoseGallery?.SetActive(false);
        if (buttonSprite is not null)
            buttonSprite.sprite = customPosesIcon;
    }

    public void SwitchGallery()
    {
        bool premadeShown = premadePoseGallery is not null && premadePoseGallery.activeSelf;
        if (buttonSprite is not null)
            buttonSprite.sprite = premadeShown ? premadePosesIcon : customPosesIcon;
        premadePoseGallery?.SetActive(!premadeShown);
        customPoseGallery?.SetActive(premadeShown);
    }
}
