/*
 * Rasterises icons by asking, for each pixel centre, how far that point lies from the edge of the
 * shape. CreateSprite wraps the picture from Create, which calls Distance once per pixel and turns
 * the answer into alpha. Distance builds each shape from circles, boxes, segments and triangles:
 * the smaller of two distances joins shapes, the larger keeps their overlap, and Subtract cuts one
 * out of another. Nothing is kept between calls, so a shape depends only on the point passed in.
 */
using System.Numerics;

namespace Trelka.Engine;

/// <summary>
/// Simple interface icons drawn in code: each shape is a signed distance (negative inside) over the
/// square from -1 to 1, and a pixel's coverage of the edge gives its alpha, so edges are smooth at
/// any size. Icons are white by default, to be tinted by the image's colour.
/// </summary>
public static class ProceduralIcons
{
    /// <summary>
    /// Full line width in units of the -1..1 square. Segment takes it whole, while Box takes half
    /// extents and so gets Stroke / 2. At size 64 a line is 0.14 / (2 / 64), about 4.5 pixels wide.
    /// </summary>
    private const float Stroke = 0.14f;

    /// <summary>A size by size picture of the icon in the colour given (its alpha scaled by coverage).</summary>
    public static Texture2D Create(IconShape shape, int size, Color? color = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 4);
        var tint = color ?? Color.White;
        var texture = new Texture2D(size, size) { name = $"Icon {shape}" };
        var pixels = new Color32[size * size];
        // The side of one pixel in the units of the square, which is 2 wide: 0.0625 at size 32.
        float pixel = 2f / size;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Samples pixel centres, which keeps the picture symmetric: at size 4 the columns
                // fall at -0.75, -0.25, 0.25 and 0.75. Row 0 is the bottom of the square, as y
                // points up.
                var p = new Vector2((x + 0.5f) * pixel - 1f, (y + 0.5f) * pixel - 1f);
                // The alpha ramp is one pixel wide and centred on the edge: half a pixel inside
                // gives 1, on the edge 0.5, half a pixel outside 0.
                float coverage = Mathx.Clamp01(0.5f - Distance(shape, p) / pixel);
                // Coverage scales only the alpha; the tint's red, green and blue stay the same
                // even in fully clear pixels.
                pixels[y * size + x] = new Color(tint.r, tint.g, tint.b, tint.a * coverage);
            }
        }
        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }

    /// <summary>The icon as a sprite covering the whole picture, for an <see cref="Image"/>.</summary>
    public static Sprite CreateSprite(IconShape shape, int size, Color? color = null) =>
        Sprite.Create(Create(shape, size, color), new Rect(0f, 0f, size, size), new Vector2(0.5f, 0.5f));

    /// <summary>The signed distance of a point of the -1..1 square to the icon's edge.</summary>
    public static float Distance(IconShape shape, Vector2 p)
    {
        switch (shape)
        {
            case IconShape.Plus:
                return MathF.Min(Box(p, Vector2.Zero, new Vector2(0.7f, Stroke / 2f)), Box(p, Vector2.Zero, new Vector2(Stroke / 2f, 0.7f)));
            case IconShape.Minus:
                return Box(p, Vector2.Zero, new Vector2(0.7f, Stroke / 2f));
            case IconShape.Close:
                return MathF.Min(Segment(p, new(-0.6f, -0.6f), new(0.6f, 0.6f), Stroke), Segment(p, new(-0.6f, 0.6f), new(0.6f, -0.6f), Stroke));
            case IconShape.Check:
                // Both strokes share the point (-0.2, -0.42), where their round ends make a smooth
                // elbow.
                return MathF.Min(Segment(p, new(-0.62f, 0.02f), new(-0.2f, -0.42f), Stroke), Segment(p, new(-0.2f, -0.42f), new(0.65f, 0.5f), Stroke));
            case IconShape.ChevronRight:
                return Chevron(p);
            case IconShape.ChevronLeft:
                // Negating a coordinate of the sampled point mirrors the shape, so one chevron
                // serves all four directions.
                return Chevron(new Vector2(-p.X, p.Y));
            case IconShape.ChevronUp:
                // Swapping x and y turns the chevron upwards: the point (0, 0.3) is looked up as
                // (0.3, 0), the tip.
                return Chevron(new Vector2(p.Y, p.X));
            case IconShape.ChevronDown:
                return Chevron(new Vector2(-p.Y, p.X));
            case IconShape.Play:
                return Triangle(p, new(-0.45f, -0.62f), new(0.65f, 0f), new(-0.45f, 0.62f));
            case IconShape.Pin:
            {
                float head = Circle(p, new(0f, 0.25f), 0.5f);
                // The upper corners lie on the rim of the head: at y = 0, which is 0.25 below its
                // centre, the circle is sqrt(0.25 - 0.0625) = 0.433 wide to each side.
                float point = Triangle(p, new(-0.43f, 0.0f), new(0f, -0.85f), new(0.43f, 0.0f));
                return Subtract(MathF.Min(head, point), Circle(p, new(0f, 0.25f), 0.2f));
            }
            case IconShape.Lock:
                return LockShape(p, open: false);
            case IconShape.Unlock:
                return LockShape(p, open: true);
            case IconShape.Eye:
            {
                // The overlap of two unit circles shifted 0.6 down and up is a lens with its tips
                // at x = -0.8 and 0.8 and a height of 0.4 above and below the middle.
                float lens = MathF.Max(Circle(p, new(0f, -0.6f), 1.0f), Circle(p, new(0f, 0.6f), 1.0f));
                // Taking the absolute value turns a filled shape into its outline, here Stroke
                // wide and centred on the old edge. The pupil is joined afterwards so that it
                // stays solid.
                return MathF.Min(MathF.Abs(lens) - Stroke / 2f, Circle(p, Vector2.Zero, 0.24f));
            }
            case IconShape.Camera:
            {
                float body = MathF.Min(Box(p, new(0f, -0.1f), new(0.85f, 0.52f), 0.12f), Box(p, new(-0.05f, 0.5f), new(0.3f, 0.14f), 0.05f));
                float lensGap = Circle(p, new(0f, -0.1f), 0.36f);
                // The gap has to be cut before the inner disc is joined, or the disc would be cut
                // away too. A clear ring 0.36 - 0.22 = 0.14 wide remains between body and lens.
                return MathF.Min(Subtract(body, lensGap), Circle(p, new(0f, -0.1f), 0.22f));
            }
            case IconShape.Undo:
                return UndoShape(p);
            case IconShape.Redo:
                return UndoShape(new Vector2(-p.X, p.Y));
            case IconShape.Trash:
            {
                float can = Box(p, new(0f, -0.3f), new(0.45f, 0.52f), 0.07f);
                float lid = Box(p, new(0f, 0.38f), new(0.62f, 0.07f));
                float handle = Box(p, new(0f, 0.52f), new(0.18f, 0.1f), 0.04f);
                float slots = MathF.Min(Box(p, new(-0.2f, -0.3f), new(0.045f, 0.36f)), MathF.Min(Box(p, new(0f, -0.3f), new(0.045f, 0.36f)), Box(p, new(0.2f, -0.3f), new(0.045f, 0.36f))));
                // The slots are cut from the can alone. The can ends at y = 0.22 and the lid
                // starts at 0.31, which leaves a visible gap.
                return MathF.Min(Subtract(can, slots), MathF.Min(lid, handle));
            }
            case IconShape.Gear:
                return GearShape(p);
            case IconShape.Folder:
                return MathF.Min(Box(p, new(0f, -0.15f), new(0.85f, 0.55f), 0.08f), Box(p, new(-0.45f, 0.42f), new(0.35f, 0.14f), 0.06f));
            case IconShape.Save:
            {
                float disk = Box(p, Vector2.Zero, new(0.75f, 0.75f), 0.1f);
                float label = Box(p, new(0f, -0.32f), new(0.48f, 0.3f), 0.04f);
                float shutter = Box(p, new(0.05f, 0.52f), new(0.36f, 0.17f));
                return Subtract(Subtract(disk, label), shutter);
            }
            case IconShape.MirrorArrows:
            {
                // The shaft reaches from x = -0.54 to -0.22, a little into the head whose base is
                // at -0.5, so no seam shows.
                float left = MathF.Min(Triangle(p, new(-0.95f, 0f), new(-0.5f, -0.38f), new(-0.5f, 0.38f)), Box(p, new(-0.38f, 0f), new(0.16f, Stroke / 2f)));
                // The last two corners swap order compared with the left head, because mirroring
                // would otherwise make the triangle clockwise, which Triangle cannot take.
                float right = MathF.Min(Triangle(p, new(0.95f, 0f), new(0.5f, 0.38f), new(0.5f, -0.38f)), Box(p, new(0.38f, 0f), new(0.16f, Stroke / 2f)));
                float axis = float.MaxValue;
                // Four dashes centred at y = -0.66, -0.22, 0.22 and 0.66, each 0.26 tall with gaps
                // of 0.18.
                for (int i = 0; i < 4; i++)
                    axis = MathF.Min(axis, Box(p, new(0f, -0.66f + i * 0.44f), new(0.04f, 0.13f)));
                return MathF.Min(MathF.Min(left, right), axis);
            }
            case IconShape.LightBulb:
            {
                float glass = MathF.Min(Circle(p, new(0f, 0.22f), 0.52f), Triangle(p, new(-0.4f, -0.1f), new(0f, -0.5f), new(0.4f, -0.1f)));
                float screw = Box(p, new(0f, -0.55f), new(0.22f, 0.2f), 0.06f);
                // The grooves are wider than the screw (0.4 against 0.22 to each side), so they
                // cut right through it.
                float threads = MathF.Min(Box(p, new(0f, -0.5f), new(0.4f, 0.025f)), Box(p, new(0f, -0.62f), new(0.4f, 0.025f)));
                return MathF.Min(glass, Subtract(screw, threads));
            }
            case IconShape.Grid:
            {
                float frame = MathF.Abs(Box(p, Vector2.Zero, new(0.75f, 0.75f))) - Stroke * 0.35f;
                // Lines at -0.25 and 0.25 split the 1.5 wide frame into three equal cells each
                // way. They use the frame's thinner width of 0.7 strokes.
                float lines = MathF.Min(
                    MathF.Min(Box(p, new(-0.25f, 0f), new(Stroke * 0.35f, 0.75f)), Box(p, new(0.25f, 0f), new(Stroke * 0.35f, 0.75f))),
                    MathF.Min(Box(p, new(0f, -0.25f), new(0.75f, Stroke * 0.35f)), Box(p, new(0f, 0.25f), new(0.75f, Stroke * 0.35f))));
                return MathF.Min(frame, lines);
            }
            case IconShape.Magnet:
            {
                // A ring 0.24 thick, of which the larger-of with p.Y keeps the half below y = 0.
                // The legs carry on from there at the same radius and thickness.
                float bend = MathF.Max(MathF.Abs(Circle(p, new(0f, 0f), 0.45f)) - 0.12f, p.Y);
                float legs = MathF.Min(Box(p, new(-0.45f, 0.35f), new(0.12f, 0.35f)), Box(p, new(0.45f, 0.35f), new(0.12f, 0.35f)));
                // The thin bar cuts across both legs and sets the pole tips apart.
                return Subtract(MathF.Min(bend, legs), Box(p, new(0f, 0.45f), new(0.7f, 0.035f)));
            }
            case IconShape.Person:
                return Figure(p, new(-0.38f, -0.25f), new(0.38f, -0.25f), new(-0.22f, -0.85f), new(0.22f, -0.85f));
            case IconShape.Pose:
                return Figure(p, new(-0.5f, 0.62f), new(0.55f, -0.02f), new(-0.4f, -0.85f), new(0.32f, -0.85f));
            case IconShape.Hand:
            {
                float palm = Box(p, new(0.02f, -0.36f), new(0.36f, 0.32f), 0.14f);
                float fingers = float.MaxValue;
                for (int i = 0; i < 4; i++)
                {
                    // Fingers stand at x = -0.25, -0.07, 0.11 and 0.29; at 0.15 wide they leave
                    // gaps of 0.03. They start at y = -0.2, inside the palm, and the middle two
                    // are longer.
                    float x = -0.25f + i * 0.18f;
                    fingers = MathF.Min(fingers, Segment(p, new(x, -0.2f), new(x, 0.48f + (i is 1 or 2 ? 0.14f : 0f)), 0.15f));
                }
                float thumb = Segment(p, new(-0.3f, -0.42f), new(-0.68f, 0.02f), 0.15f);
                return MathF.Min(palm, MathF.Min(fingers, thumb));
            }
            case IconShape.Cube:
            {
                float outline = float.MaxValue, inner = float.MaxValue;
                for (int k = 0; k < 6; k++)
                {
                    // Hexagon corners lie at 30, 90, 150 degrees and so on. The last side ends at
                    // 390 degrees, which is 30 again, and closes the outline.
                    float a0 = MathF.PI / 6f + k * MathF.PI / 3f, a1 = a0 + MathF.PI / 3f;
                    outline = MathF.Min(outline, Segment(p, AtAngle(a0) * 0.8f, AtAngle(a1) * 0.8f, Stroke));
                    // Edges from the near corner to every other corner of the hexagon: the top face and two sides.
                    if (k % 2 == 0)
                        inner = MathF.Min(inner, Segment(p, Vector2.Zero, AtAngle(a0) * 0.8f, Stroke));
                }
                return MathF.Min(outline, inner);
            }
            case IconShape.Picture:
            {
                float frame = MathF.Abs(Box(p, Vector2.Zero, new(0.82f, 0.62f), 0.06f)) - Stroke / 2f;
                float hills = Triangle(p, new(-0.62f, -0.44f), new(0.1f, -0.44f), new(-0.26f, 0.12f));
                float hill2 = Triangle(p, new(-0.05f, -0.44f), new(0.62f, -0.44f), new(0.3f, -0.02f));
                return MathF.Min(frame, MathF.Min(MathF.Min(hills, hill2), Circle(p, new(0.36f, 0.28f), 0.13f)));
            }
            case IconShape.Scale:
            {
                float frame = MathF.Abs(Box(p, Vector2.Zero, new(0.78f, 0.78f), 0.06f)) - Stroke / 2f;
                float small = Box(p, new(-0.4f, -0.4f), new(0.26f, 0.26f), 0.04f);
                // The shaft ends at 0.36, inside the arrowhead, whose base crosses the diagonal at
                // 0.25.
                float shaft = Segment(p, new(-0.05f, -0.05f), new(0.36f, 0.36f), Stroke);
                float head = Triangle(p, new(0.52f, 0.52f), new(0.08f, 0.42f), new(0.42f, 0.08f));
                return MathF.Min(MathF.Min(frame, small), MathF.Min(shaft, head));
            }
            case IconShape.More:
                return MathF.Min(Circle(p, new(-0.55f, 0f), 0.17f), MathF.Min(Circle(p, Vector2.Zero, 0.17f), Circle(p, new(0.55f, 0f), 0.17f)));
            case IconShape.Disc:
                return Circle(p, Vector2.Zero, 0.9f);
            case IconShape.Material:
                return Subtract(Circle(p, Vector2.Zero, 0.78f), Circle(p, new(-0.28f, 0.28f), 0.2f));
            case IconShape.Move:
            {
                float d = MathF.Min(Segment(p, new(-0.62f, 0f), new(0.62f, 0f), Stroke), Segment(p, new(0f, -0.62f), new(0f, 0.62f), Stroke));
                for (int k = 0; k < 4; k++)
                {
                    var tip = AtAngle(k * MathF.PI / 2f) * 0.9f;
                    // A quarter turn of the tip vector, so the base corners come out
                    // counter-clockwise for all four arrows. The base sits at 0.558 from the
                    // middle and the strokes run to 0.62, so they overlap.
                    var side = new Vector2(-tip.Y, tip.X) * 0.3f;
                    d = MathF.Min(d, Triangle(p, tip * 0.62f - side, tip, tip * 0.62f + side));
                }
                return d;
            }
            case IconShape.Swap:
            {
                float over = MathF.Min(Segment(p, new(-0.75f, 0.3f), new(0.4f, 0.3f), Stroke), Triangle(p, new(0.85f, 0.3f), new(0.4f, 0.64f), new(0.4f, -0.04f)));
                // The upper arrow with both coordinates negated. That is a half turn, not a
                // mirror, so the corner order stays valid.
                float under = MathF.Min(Segment(p, new(0.75f, -0.3f), new(-0.4f, -0.3f), Stroke), Triangle(p, new(-0.85f, -0.3f), new(-0.4f, -0.64f), new(-0.4f, 0.04f)));
                return MathF.Min(over, under);
            }
            case IconShape.PoseSlots:
            {
                float d = float.MaxValue;
                // Frames stand 0.58 apart and measure 0.5 with their outlines, leaving gaps of
                // 0.08. The middle one sits 0.2 higher.
                for (int k = -1; k <= 1; k++)
                    d = MathF.Min(d, MathF.Abs(Box(p, new(k * 0.58f, k == 0 ? 0.12f : -0.08f), new(0.18f, 0.38f), 0.04f)) - Stroke / 2f);
                return d;
            }
            default:
                // Far enough outside for zero coverage at every size Create accepts, so an unknown
                // shape gives a fully clear picture instead of an exception.
                return 1f;
        }
    }

    /// <summary>
    /// Unit vector at an angle in radians, counter-clockwise from the right.
    /// </summary>
    private static Vector2 AtAngle(float a) => new(MathF.Cos(a), MathF.Sin(a));

    /// <summary>A stick figure: head, spine, two arms from the shoulders and two legs from the hips to the points given.</summary>
    private static float Figure(Vector2 p, Vector2 leftHand, Vector2 rightHand, Vector2 leftFoot, Vector2 rightFoot)
    {
        var shoulders = new Vector2(0f, 0.22f);
        var hips = new Vector2(0f, -0.22f);
        const float w = 0.17f;
        // The head ends at y = 0.41 and the rounded top of the spine at 0.325, so the head floats
        // slightly above the body.
        float d = MathF.Min(Circle(p, new(0f, 0.6f), 0.19f), Segment(p, shoulders, hips, w + 0.04f));
        d = MathF.Min(d, MathF.Min(Segment(p, shoulders, leftHand, w), Segment(p, shoulders, rightHand, w)));
        return MathF.Min(d, MathF.Min(Segment(p, hips, leftFoot, w), Segment(p, hips, rightFoot, w)));
    }

    private static float Chevron(Vector2 p) =>
        MathF.Min(Segment(p, new(-0.22f, 0.55f), new(0.3f, 0f), Stroke), Segment(p, new(0.3f, 0f), new(-0.22f, -0.55f), Stroke));

    private static float LockShape(Vector2 p, bool open)
    {
        float body = Box(p, new(0f, -0.32f), new(0.6f, 0.45f), 0.1f);
        // Opening raises the arch by 0.2; the left leg stretches with it and still ends inside the
        // body.
        float lift = open ? 0.2f : 0f;
        var centre = new Vector2(0f, 0.2f + lift);
        // A ring outline limited to the points above its centre, which leaves the upper half.
        float arch = MathF.Max(MathF.Abs(Circle(p, centre, 0.36f)) - Stroke / 2f, centre.Y - p.Y);
        float leftLeg = Segment(p, new(-0.36f, centre.Y), new(-0.36f, -0.1f), Stroke);
        float shackle = MathF.Min(arch, leftLeg);
        // Without this leg the right end of the open arch hangs at y = 0.4, clear of the body's
        // top at 0.13.
        if (!open)
            shackle = MathF.Min(shackle, Segment(p, new(0.36f, centre.Y), new(0.36f, -0.1f), Stroke));
        float keyhole = MathF.Min(Circle(p, new(0f, -0.25f), 0.11f), Box(p, new(0f, -0.42f), new(0.04f, 0.14f)));
        return MathF.Min(Subtract(body, keyhole), shackle);
    }

    private static float UndoShape(Vector2 p)
    {
        var centre = new Vector2(0.08f, -0.12f);
        float ring = MathF.Abs(Circle(p, centre, 0.5f)) - Stroke / 2f;
        // The upper half of the ring, and its right side down to a little below the centre.
        float kept = MathF.Max(ring, -MathF.Max(p.Y - centre.Y, MathF.Min(p.X - centre.X, p.Y - centre.Y + 0.35f)));
        // Points down, with its tip at x = -0.42 directly below the ring's left end (0.08 - 0.5).
        // The base is 0.1 above that end, so the two overlap.
        float head = Triangle(p, new(-0.75f, -0.02f), new(-0.42f, -0.5f), new(-0.1f, -0.02f));
        return MathF.Min(kept, head);
    }

    private static float GearShape(Vector2 p)
    {
        float angle = MathF.Atan2(p.Y, p.X);
        const float step = MathF.PI / 4f;
        // Folds the plane so that one tooth stands for all eight: the angle snaps to the nearest
        // multiple of 45 degrees and the point is turned back by that much. A point at 100 degrees
        // snaps to 90 and is tested at 10.
        float nearest = MathF.Round(angle / step) * step;
        float c = MathF.Cos(-nearest), s = MathF.Sin(-nearest);
        var q = new Vector2(p.X * c - p.Y * s, p.X * s + p.Y * c);
        // The tooth starts at x = 0.46, inside the wheel's radius of 0.58, so it joins without a
        // gap.
        float teeth = Box(q, new(0.66f, 0f), new(0.2f, 0.13f), 0.03f);
        float wheel = MathF.Min(Circle(p, Vector2.Zero, 0.58f), teeth);
        return Subtract(wheel, Circle(p, Vector2.Zero, 0.24f));
    }

    private static float Circle(Vector2 p, Vector2 centre, float radius) => (p - centre).Length() - radius;

    /// <summary>
    /// The half extents include the rounding: the box is shrunk by the radius and the result grown
    /// by it again. The first term measures points outside, the second, at most zero, points
    /// inside. For half (0.7, 0.07), the point (0.8, 0) gives 0.1 and the centre gives -0.07.
    /// </summary>
    private static float Box(Vector2 p, Vector2 centre, Vector2 half, float radius = 0f)
    {
        var d = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f) - radius;
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b, float width)
    {
        var ab = b - a;
        // The nearest place along the line, held between the two ends, which rounds the caps and
        // lets them reach half a width past a and b. The ends must differ, as their squared
        // distance is the divisor.
        float t = Mathx.Clamp01(Vector2.Dot(p - a, ab) / Vector2.Dot(ab, ab));
        return (p - (a + ab * t)).Length() - width / 2f;
    }

    /// <summary>A triangle given counter-clockwise: the largest distance to the three edge lines.</summary>
    private static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        MathF.Max(Edge(p, a, b), MathF.Max(Edge(p, b, c), Edge(p, c, a)));

    private static float Edge(Vector2 p, Vector2 a, Vector2 b)
    {
        var e = Vector2.Normalize(b - a);
        // The right-hand side of the direction of travel: an edge running right has its outside
        // below. With clockwise corners the normals would point inwards and the triangle would
        // have no inside at all.
        var outward = new Vector2(e.Y, -e.X);
        return Vector2.Dot(p - a, outward);
    }

    /// <summary>
    /// Negating the hole makes its inside count as outside. A point 0.3 inside the shape and 0.1
    /// inside the hole gives max(-0.3, 0.1) = 0.1, so it is not drawn.
    /// </summary>
    private static float Subtract(float shape, float hole) => MathF.Max(shape, -hole);
}
