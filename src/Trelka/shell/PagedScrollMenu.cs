using System.Numerics;
using Trelka.Engine;

namespace Trelka.Shell;

/// <summary>
/// A sideways menu of full-width pages (one child of the content per page): dragged by its scroll
/// view, and on release it snaps to the previous, the same or the next page. A page is the interface
/// scaler's reference width W wide; page k lies at x = W × k, so the pages are 0, −1, −2, …
/// </summary>
public class FitContentScrollView : Component, IUpdate
{
    public RectTransform? rect;
    public CanvasScaler? canvasScaler;
    public float widthFit;
    public int pageStart;
    public int pageTarget;
    public PageSignsForScrollMenu? pagMark;

    /// <summary>A release past this share of a page turns it.</summary>
    public const float TurnShare = 0.1f;

    private float PageWidth => canvasScaler != null && canvasScaler.referenceResolution.X > 0f ? canvasScaler.referenceResolution.X : 1280f;

    private int LastPage => -(Math.Max(transform.childCount, 1) - 1);

    protected override void Start()
    {
        canvasScaler = FindFirstObjectByType<CanvasScaler>();
        widthFit = PageWidth * (transform.childCount - 1);
        FitContent();
        pagMark?.UpdateMarkerPage(0);
    }

    public void FitContent()
    {
        canvasScaler = FindFirstObjectByType<CanvasScaler>();
        rect = GetComponent<RectTransform>();
        if (rect is null)
            return;
        rect.pivot = Vector2.Zero;
        rect.sizeDelta = new Vector2(widthFit, 0f);
    }

    public void EditorFitContent()
    {
        widthFit = PageWidth * (transform.childCount - 1);
        FitContent();
    }

    public void Update()
    {
        if (rect is null)
            return;
        float w = PageWidth;
        float x = rect.anchoredPosition.X;
        if (Input.GetMouseButtonDown(0) || FirstFingerBegan())
            pageStart = (int)MathF.Round(x / w, MidpointRounding.ToEven);
        if (Input.GetMouseButtonUp(0) || FirstFingerEnded())
        {
            pageTarget = TargetAfterRelease(x / w - pageStart, pageStart, LastPage);
            pagMark?.UpdateMarkerPage(Math.Abs(pageTarget));
        }
        if (!Input.GetMouseButton(0) && Input.touchCount == 0)
        {
            float step = Math.Clamp(Time.deltaTime * 5f, 0f, 1f);
            rect.anchoredPosition = new Vector2(x + (w * pageTarget - x) * step, rect.anchoredPosition.Y);
        }
    }

    /// <summary>The page a release goes to, from how far (in pages) the content moved since the press.</summary>
    public static int TargetAfterRelease(float moved, int pageStart, int lastPage)
    {
        if (moved < -TurnShare)
            return pageStart == lastPage ? pageStart : pageStart - 1;
        if (moved > TurnShare && pageStart < 0)
            return pageStart + 1;
        return pageStart;
    }

    private static bool FirstFingerBegan() => Input.touchCount > 0 && Input.GetTouch(0).phase == TouchPhase.Began;

    private static bool FirstFingerEnded() => Input.touchCount > 0 && Input.GetTouch(0).phase is TouchPhase.Ended or TouchPhase.Canceled;
}

/// <summary>The dot row under a paged menu: one dot a page, the current one white and the rest black.</summary>
public class PageSignsForScrollMenu : Component
{
    public FitContentScrollView? contentScrollView;
    public SceneObject? markerOn;
    public SceneObject? markerOff;
    public List<Image> images = new();

    protected override void Start()
    {
        if (contentScrollView == null || markerOn == null)
            return;
        for (int i = 0; i < contentScrollView.transform.childCount; i++)
        {
            var dot = Instantiate(markerOn, transform);
            if (dot.GetComponent<Image>() is { } image)
                images.Add(image);
        }
        UpdateMarkerPage(0);
    }

    public void UpdateMarkerPage(int targetPage)
    {
        if (markerOff != null)
            return;
        for (int i = 0; i < images.Count; i++)
            images[i].color = i == targetPage ? new Color(1f, 1f, 1f, 1f) : new Color(0f, 0f, 0f, 1f);
    }
}
