using System.Numerics;
using Trelka.Common;
using Trelka.Engine;
using Trelka.Posing;

namespace Trelka.Mannequin;

/// <summary>
/// A small posable joint inside a shell piece (a jaw, toes, a spine segment). While the body part that
/// carries its piece is selected it becomes tappable and shows a screen icon that selects it.
/// </summary>
public class ExtraPart : Component, IUpdate
{
    public SphereCollider? col;
    public float colDefaultRadius;
    public DuvirerPart? duvirerPart;
    public DuvirerBaseArmature? duvirerBaseArmature;
    public SceneObject? extraControllerIcon;
    public SkinnedMeshRenderer? skinnedMesh4Outline;
    public SceneObject? instacedExtraControllerIcon;
    public RectTransform? rectTransform;
    public MainLogic? mainLogic;

    protected override void Start()
    {
        mainLogic = StageObjects.First<MainLogic>();
        duvirerPart = GetComponentInParent<DuvirerPart>();
        duvirerBaseArmature = duvirerPart?.GetComponentInParent<DuvirerBaseArmature>();
        col = GetComponent<SphereCollider>();
        if (col is not null)
            colDefaultRadius = col.radius;
    }

    /// <summary>True while the body part that carries this extra part's piece is the selected one.</summary>
    public bool IsActive =>
        MainLogic.selectedDuvirerPart != null && duvirerPart != null
        && MainLogic.selectedDuvirerPart.gameObject == duvirerPart.respectiveTwinBodyPart;

    public void Update()
    {
        if (col is null)
            return;
        if (MainLogic.CurrentScene == MainLogic.AppScene.WorkshopScene)
        {
            // The workshop edits whole pieces: a tap on the chin or the toes is one on the piece.
            if (col.enabled)
                col.enabled = false;
            return;
        }
        if (IsActive)
        {
            col.enabled = true;
            float rootScale = duvirerBaseArmature != null ? duvirerBaseArmature.transform.localScale.X : 1f;
            // The tap target keeps its size on screen when the mannequin is scaled.
            col.radius = rootScale != 0f ? colDefaultRadius * (1f / rootScale) : colDefaultRadius;
        }
        else
        {
            col.enabled = false;
            HideIcon();
        }
        if (!col.enabled)
            return;
        if (instacedExtraControllerIcon == null && extraControllerIcon != null && StageObjects.Find("Canvas") is { } canvas)
        {
            instacedExtraControllerIcon = Instantiate(extraControllerIcon!, canvas.transform);
            instacedExtraControllerIcon.SetActive(true);
            instacedExtraControllerIcon.transform.SetAsFirstSibling();
            rectTransform = instacedExtraControllerIcon.GetComponent<RectTransform>();
            instacedExtraControllerIcon.GetComponent<Button>()?.onClick.AddListener(SelectExtraPartFromButton);
        }
        var cam = MainLogic.cam;
        if (rectTransform != null && cam != null)
        {
            var p = cam.WorldToScreenPoint(col.bounds.center);
            rectTransform.position = new Vector2(p.X, p.Y);
        }
    }

    private void HideIcon()
    {
        if (instacedExtraControllerIcon != null)
            Destroy(instacedExtraControllerIcon);
        instacedExtraControllerIcon = null;
        rectTransform = null;
    }

    /// <summary>The icon's click: the extra part becomes the selected joint; the body part stays selected.</summary>
    public void SelectExtraPartFromButton()
    {
        if (col is null)
            return;
        MainLogic.activeCol = col;
        MainLogic.selectedJoint = col.gameObject;
        MainLogic.isLockable = false;
        mainLogic?.SetupOutline();
    }

    protected override void OnDestroy() => HideIcon();
}
