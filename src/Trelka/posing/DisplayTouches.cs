using System.Collections;
using System.Numerics;
using Trelka.Common;
using Trelka.Engine;

namespace Trelka.Posing;

/// <summary>
/// The touch display: a marker under every finger (or under the held mouse, the desktop's finger)
/// that follows it, and a marker that grows out of every tap and shrinks away as it fades. Both are
/// drawn into "HidableUI". It works while the component is enabled; the show-touches setting
/// enables and disables it.
/// </summary>
public class DisplayTouches : Component, ILateUpdate
{
    public const string HidableName = "HidableUI";

    /// <summary>The alpha a tap marker loses each second.</summary>
    public const float FadePerSecond = 1.5f;

    public RectTransform? touchSymbol1;
    public SceneObject? touchGameObject;
    public List<SceneObject> touchesGO = new();
    public SceneObject? hidableUI;

    protected override void OnEnable() => TouchGestures.OnTap += Tap;

    protected override void OnDisable() => TouchGestures.OnTap -= Tap;

    protected override void Start() => hidableUI = StageObjects.Find(HidableName);

    public void LateUpdate()
    {
        int count = PointerCount();
        if (count == 0)
        {
            RemoveAllTouchIcons();
            return;
        }
        for (int i = 0; i < count; i++)
        {
            var touch = Pointer(i);
            var at = new Vector2(touch.position.X, touch.position.Y);
            if (touch.phase == TouchPhase.Began)
            {
                if (touchGameObject == null || hidableUI == null)
                    continue;
                var marker = Instantiate(touchGameObject, hidableUI.transform);
                marker.name = "touch" + i;
                marker.SetActive(true);
                Place(marker, at);
                touchesGO.Insert(Math.Min(i, touchesGO.Count), marker);
            }
            else if (touch.phase == TouchPhase.Ended)
            {
                if (i < touchesGO.Count)
                {
                    Destroy(touchesGO[i]);
                    touchesGO.RemoveAt(i);
                }
                // The later fingers' markers move again in the next frame, at their new places in the list.
                return;
            }
            else if (i < touchesGO.Count && touchesGO[i] != null)
            {
                Place(touchesGO[i], at);
            }
        }
    }

    /// <summary>Destroys every finger marker.</summary>
    public void RemoveAllTouchIcons()
    {
        foreach (var marker in touchesGO)
            if (marker != null)
                Destroy(marker);
        touchesGO.Clear();
    }

    /// <summary>A tap leaves a marker at the first finger, or at the mouse that clicked.</summary>
    public void Tap()
    {
        var at = Input.touchCount > 0 ? Input.GetTouch(0).position : Input.mousePosition;
        if (!float.IsFinite(at.X) || !float.IsFinite(at.Y))
            return;
        StartSequence(FadeTap(at));
    }

    private IEnumerator FadeTap(Vector2 at)
    {
        var canvasGroup = StageObjects.Find(HidableName);
        if (touchSymbol1 == null || canvasGroup == null)
            yield break;
        var marker = Instantiate(touchSymbol1.gameObject, canvasGroup.transform);
        marker.name = touchSymbol1.gameObject.name;
        marker.SetActive(true);
        Place(marker, at);
        var image = marker.GetComponent<Image>();
        while (marker != null && image != null && image.color.a >= 0f)
        {
            var c = image.color;
            c.a -= FadePerSecond * Time.deltaTime;
            image.color = c;
            marker.transform.localScale = new Vector3(1f + c.a);
            yield return null;
        }
        if (marker != null)
            Destroy(marker);
    }

    private static void Place(SceneObject marker, Vector2 at)
    {
        if (marker.GetComponent<RectTransform>() is { } rect)
            rect.position = at;
        marker.transform.localRotation = Quaternion.Identity;
    }

    // The desktop's mouse is a finger while its left button is held: it begins on the press, moves
    // while held and ends on the release. Real touches, where there are any, come first.

    private static int PointerCount()
    {
        if (Input.touchCount > 0)
            return Input.touchCount;
        return Input.GetMouseButton(0) || Input.GetMouseButtonDown(0) || Input.GetMouseButtonUp(0) ? 1 : 0;
    }

    private static Touch Pointer(int i)
    {
        if (Input.touchCount > 0)
            return Input.GetTouch(i);
        var phase = Input.GetMouseButtonDown(0) ? TouchPhase.Began
            : Input.GetMouseButtonUp(0) ? TouchPhase.Ended
            : TouchPhase.Moved;
        return new Touch(0, Input.mousePosition, Input.mouseDelta, phase);
    }
}
