using System.Numerics;
using Trelka.Engine;
using Trelka.Posing;
using Trelka.Shell;

namespace Trelka.Surroundings;

/// <summary>
/// The reference grid over the view: shown and hidden with its button, and in edit mode moved with
/// the pan gesture (the middle button) and sized with a pinch or the wheel. While it is edited its
/// image takes the pointer, so the posing gestures do not act through it.
/// </summary>
public class Grid_Logic : Component, IUpdate
{
    public const float MinSize = 3f;
    public const float MaxSize = 50f;
    public const string ToggleButtonName = "Button_toggleGrid";
    public const string EditButtonName = "Button_editGrid";
    public const string GridName = "ReferenceGrid";

    public RawImage? img;
    public GridPattern? rend;
    public Image? editButton;
    public Image? toggleButton;
    public Vector2 deltaMouse;
    public Vector2 lastPos;
    public Vector2 dir;
    public SlideUIelement? slideingUI;
    public MainLogic? mainLogic;
    public float tapTimer = 1000f;
    public bool runTimer;
    public bool had2fingers;
    public bool isIneditMode;
    public Color activeColor = new(1f, 0.66f, 0.25f, 1f);
    public Color disactiveColor = Color.White;

    protected override void Start()
    {
        if (toggleButton != null)
            disactiveColor = toggleButton.color;
        if (slideingUI != null)
            activeColor = slideingUI.activeColor;
        mainLogic = FindFirstObjectByType<MainLogic>();
        ShowPattern();
    }

    public bool shown => img != null && img.enabled;

    public void ToggleGrid()
    {
        if (img == null)
            return;
        if (!img.enabled)
        {
            img.enabled = true;
            Paint(toggleButton, activeColor);
        }
        else
        {
            img.enabled = false;
            Paint(toggleButton, disactiveColor);
            if (isIneditMode)
                ToggleEditMode();
        }
        ShowPattern();
    }

    public void ToggleEditMode()
    {
        if (isIneditMode)
        {
            isIneditMode = false;
            Paint(editButton, disactiveColor);
        }
        else
        {
            if (img != null && !img.enabled)
                ToggleGrid();
            isIneditMode = true;
            Paint(editButton, activeColor);
        }
        if (img != null)
            img.raycastTarget = isIneditMode;
    }

    public void Update()
    {
        if (isIneditMode && slideingUI != null && slideingUI.hidden)
            ToggleEditMode();
        ShowPattern();
        if (img == null)
            return;
        img.raycastTarget = isIneditMode;
        if (!isIneditMode || rend == null)
            return;

        var d = MainLogic.EvaluateDrag();
        var p = rend.position;
        rend.position = new Vector4(p.X + d.X, p.Y - d.Y, p.Z, p.W);
        rend.size = SizeAfterStep(rend.size, Input.touchCount > 0, TouchGestures.zoomOutput, Input.mouseScrollDelta);
    }

    /// <summary>
    /// The size after this frame's step: a pinch (negative factor) or the wheel; a step that would push
    /// the size further out of its range from a bound is refused, one back into range is taken; then clamped.
    /// </summary>
    public static float SizeAfterStep(float size, bool fingers, float zoomOutput, float wheel)
    {
        if (!float.IsFinite(size))
            size = MinSize;
        bool inRange = size >= MinSize && size < MaxSize;
        if (fingers)
        {
            float s = zoomOutput * -0.1f;
            if (inRange || (size >= MaxSize && zoomOutput >= 0f) || (size <= MinSize && zoomOutput <= 0f))
                size += s;
        }
        else if (inRange || (size >= MaxSize && wheel <= 0f) || (size <= MinSize && wheel >= 0f))
        {
            size += wheel;
        }
        if (!float.IsFinite(size))
            return MinSize;
        return Math.Clamp(size, MinSize, MaxSize);
    }

    /// <summary>The pointer's motion since the last call, in pixels (from the last position to this one).</summary>
    public Vector2 MouseDeltaPos()
    {
        deltaMouse = lastPos - Input.mousePosition;
        lastPos = Input.mousePosition;
        return deltaMouse;
    }

    /// <summary>True in the frame a short left click (under 0.4 s, not on the grid's own button) ended.</summary>
    public bool CheckToHidePanelWithTap()
    {
        if (Input.touchCount > 1)
        {
            had2fingers = true;
            return false;
        }
        if (Input.touchCount == 0)
            had2fingers = false;
        else if (had2fingers)
            return false;
        if (Input.GetMouseButton(1))
            return false;
        if (Input.GetMouseButtonDown(0))
        {
            for (var t = EventSystem.RaycastGraphic(Input.mousePosition)?.transform; t != null; t = t.parent)
                if (t.gameObject.name == ToggleButtonName)
                    return false;
            tapTimer = Time.deltaTime;
            runTimer = true;
        }
        if (runTimer)
            tapTimer += Time.deltaTime;
        if (Input.GetMouseButtonUp(0))
        {
            bool tap = tapTimer < 0.4f;
            runTimer = false;
            tapTimer = 1000f;
            return tap;
        }
        return false;
    }

    private void ShowPattern()
    {
        if (rend != null && img != null && rend.enabled != img.enabled)
            rend.enabled = img.enabled;
    }

    private static void Paint(Image? button, Color c)
    {
        if (button != null)
            button.color = c;
    }
}

/// <summary>
/// Draws the grid's lines over the window: <see cref="size"/> cells across the window's height,
/// shifted by <see cref="position"/> (x and y; a unit is the distance the pan input gives for a
/// pointer move of one pixel in a 720 high window, so a drag carries the grid with the pointer).
/// </summary>
public class GridPattern : Graphic
{
    public const string PositionProperty = "_position";
    public const string SizeProperty = "_size";

    public Vector4 position;
    public float size = 10f;

    /// <summary>Line width in canvas units and the lines' colour (the graphic's colour multiplies it).</summary>
    public float lineWidth = 1f;

    public GridPattern() => raycastTarget = false;

    /// <summary>Pixels the pattern moves per unit of <see cref="position"/> in a window <paramref name="height"/> high.</summary>
    public static float PixelsPerUnit(float height) => height / (720f * MainLogic.MouseMotionScale);

    /// <summary>
    /// The lines along one axis of <paramref name="length"/> pixels, for cells <paramref name="cell"/> wide
    /// shifted by <paramref name="shift"/>: the first line's place and how many there are, one cell apart
    /// (none for a cell under a pixel or a shift that is not a number).
    /// </summary>
    public static (float first, int count) Lines(float length, float cell, float shift)
    {
        if (!(cell >= 1f) || !float.IsFinite(shift) || !(length > 0f) || length / cell > 4096f)
            return (0f, 0);
        float first = shift - MathF.Floor(shift / cell) * cell;
        return (first, first > length ? 0 : (int)MathF.Floor((length - first) / cell) + 1);
    }

    protected override void OnPopulateMesh(InterfaceGeometry geometry)
    {
        var r = geometry.rect;
        if (r.width <= 0f || r.height <= 0f)
            return;
        float cell = r.height / Math.Clamp(float.IsFinite(size) ? size : 10f, Grid_Logic.MinSize, Grid_Logic.MaxSize);
        float ppu = PixelsPerUnit(r.height);
        float w = MathF.Max(1f, lineWidth * geometry.pixelScale.Y);
        var c = (Color32)geometry.color;
        // The pattern sits on the window's centre, so sizing it keeps the middle line in place.
        float sx = r.width / 2f - position.X * ppu, sy = r.height / 2f - position.Y * ppu;
        var (x0, columns) = Lines(r.width, cell, sx);
        for (int i = 0; i < columns; i++)
            geometry.AddQuad(new Rect(r.x + x0 + i * cell - w / 2f, r.y, w, r.height), c);
        var (y0, rows) = Lines(r.height, cell, sy);
        for (int i = 0; i < rows; i++)
            geometry.AddQuad(new Rect(r.x, r.y + y0 + i * cell - w / 2f, r.width, w), c);
    }
}
