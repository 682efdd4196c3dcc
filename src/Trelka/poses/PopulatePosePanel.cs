using System.Numerics;
using Trelka.Engine;
using Trelka.Mannequin;

namespace Trelka.Posing;

/// <summary>
/// Fills the scrolling row of a pose panel with one picture button per built-in pose, read from
/// the pose resources: records are read from number 0 up, as many as the folder has pictures, so a
/// missing or unreadable record is skipped and a gap in the pictures' numbers leaves the last poses
/// out. Each button is as high as the row and as wide as its picture's proportions make it.
/// </summary>
public class PopulatePosePanel : Component
{
    public enum PosesFor
    {
        Hand = 0,
        Body = 1,
    }

    /// <summary>Which poses the row shows with the older mannequin model.</summary>
    public PosesFor posesFor;

    /// <summary>One pose button: an <see cref="ItemButton"/>, a layout element and the picture in its first child.</summary>
    public SceneObject? buttonPrefab;

    public readonly List<Image> imageList = new();
    public readonly List<PoseData> poseDataList = new();
    public readonly List<StoredManneuqin> storedManneuqins = new();
    public readonly List<ItemButton> itemButtons = new();
    public bool isForHand;
    public RectTransform? rt;

    /// <summary>Set once the row is built, so the stage may build it before the panel is first shown.</summary>
    private bool built;

    /// <summary>The hand the previews were last shown for: a rebuilt row shows its new pictures the same way.</summary>
    private bool previewsForLeft = true;

    protected override void Start()
    {
        if (!built)
            PopulatePanel();
        // The pictures stay listed: they are what PreviewsForLeft mirrors.
        poseDataList.Clear();
        storedManneuqins.Clear();
        itemButtons.Clear();
    }

    /// <summary>Builds one button per pose record (existing buttons stay; the authoring tool removes them first) and sizes the row.</summary>
    public void PopulatePanel()
    {
        built = true;
        imageList.Clear();
        poseDataList.Clear();
        storedManneuqins.Clear();
        itemButtons.Clear();
        rt = GetComponent<RectTransform>();
        var main = FindFirstObjectByType<MainLogic>();
        bool current = main is null || main.isDuvirerVersion;
        isForHand = current ? gameObject.name == ItemButton.HandContentName : posesFor == PosesFor.Hand;
        var folder = isForHand ? MainLogic.HandPosesFolder : MainLogic.BodyPosesFolder;
        var kind = isForHand ? ItemButton.ItemFor.hand : ItemButton.ItemFor.body;
        int count = Resources.LoadAll<Sprite>(folder).Count;
        var numbers = new List<int>();
        for (int j = 0; j < count; j++)
        {
            var text = Resources.Load<string>(MainLogic.PosePath(kind, j));
            if (text is null)
                continue;
            try
            {
                if (current)
                {
                    var record = StoredManneuqin.FromJson(text);
                    storedManneuqins.Add(record);
                    numbers.Add(record.storedMannequinNumber);
                }
                else
                {
                    var record = PoseData.FromJson(text);
                    poseDataList.Add(record);
                    numbers.Add(record.poseNumber);
                }
            }
            catch (FormatException ex)
            {
                // A record that cannot be read gets no button; the others still do.
                Log.Error("could not read the pose " + MainLogic.PosePath(kind, j) + ": " + ex.Message);
            }
        }
        if (rt is null || buttonPrefab is null)
            return;

        float height = rt.rect.height;
        float sum = 0f;
        for (int k = 0; k < numbers.Count; k++)
        {
            int poseN = numbers[k];
            var button = Instantiate(buttonPrefab, transform, false);
            button.name = (isForHand ? "Hand" : "Body") + k;
            button.SetActive(true);
            var item = button.GetComponent<ItemButton>()!;
            item.poseN = poseN;
            item.itemFor = kind;
            item.image = button.transform.childCount > 0 ? button.transform.GetChild(0).GetComponent<Image>() : button.GetComponent<Image>();
            var path = MainLogic.PosePath(kind, poseN);
            if (item.image is not null)
            {
                item.image.sprite = Resources.Load<Sprite>(path);
                imageList.Add(item.image);
            }
            var layout = button.GetComponent<LayoutElement>()!;
            layout.minHeight = height;
            if (Resources.Load<Texture2D>(path) is { } texture && texture.height > 0)
                layout.minWidth = (float)texture.width / texture.height * height;
            sum += layout.minWidth;
            var names = Content.PoseAuthoring.Names(kind);
            if (button.GetComponent<Shell.ButtonTooltip>() is { } tip && poseN >= 0 && poseN < names.Length)
                tip.tooltip = char.ToUpperInvariant(names[poseN][0]) + names[poseN][1..];
            button.GetComponent<Button>()!.onClick.AddListener(() => item.AssumePose(MainLogic.PoseBlendSeconds));
            itemButtons.Add(item);
        }
        PreviewsForLeft(previewsForLeft);
        float spacing = GetComponent<HorizontalLayoutGroup>()?.spacing ?? 0f;
        rt.sizeDelta = new Vector2(sum + spacing * itemButtons.Count, rt.sizeDelta.Y);
    }

    /// <summary>Shows the pictures as drawn (left true) or mirrored left to right (false).</summary>
    public void PreviewsForLeft(bool left)
    {
        previewsForLeft = left;
        foreach (var image in imageList)
            if (image)
                image.mirrored = !left;
    }
}
