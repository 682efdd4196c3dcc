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
