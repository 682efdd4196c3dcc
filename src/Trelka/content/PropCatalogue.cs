/*
 * Builds the prop templates once, on first use, and hands out the same array afterwards. Each
 * builder shapes its geometry with PropMeshes, has Root make the object with its mesh, material
 * and Prop_logic, and then adds child parts and colliders. That order matters, since the layer
 * chosen in Root is copied by Child and read by Collide to decide on triggers. Props with a clip
 * call Flex last, because it poses the finished hierarchy at once. When all templates stand, Build
 * draws their previews in parallel and stores one on each Prop_logic.
 */
using System.Numerics;
using Trelka.Engine;
using Trelka.Props;

namespace Trelka.Content;

/// <summary>
/// The built-in props, in panel order: procedural meshes in the mannequins' wood (some of them
/// painted over it), colliders that follow each shape, and a 9:16 preview each. Props that hands
/// and feet may stick to sit on the magnet layer with trigger colliders, so their contacts are seen.
/// Names are the props' identities in records, and no mannequin rule matches any of them.
/// </summary>
public static class PropCatalogue
{
    public const int PreviewWidth = 144;
    public const int PreviewHeight = 256;

    /// <summary>
    /// Lazy runs Build once even when several threads ask first; an exception from Build is kept
    /// and thrown again on later reads.
    /// </summary>
    private static readonly Lazy<SceneObject[]> all = new(Build);

    /// <summary>The catalogue templates, made once.</summary>
    public static SceneObject[] Templates => all.Value;

    private enum Kind
    {
        Plain,
        Override,
        Flex,
        Meta,
    }

    /// <summary>
    /// Makes a new Material on each call, so a prop's colour is set on its own object and not on
    /// the library's. The colour multiplies the wood map, so white, used when no paint is given,
    /// leaves the wood as it is.
    /// </summary>
    private static Material Wood(Color? paint = null)
    {
        var m = new Material(ContentLibrary.WoodMaterial("Adam")) { name = paint is null ? "Prop wood" : "Prop paint" };
        m.SetColor(Material.BaseColor, paint ?? Color.White);
        return m;
    }

    private static SceneObject[] Build()
    {
        var list = new List<SceneObject>
        {
            Chair(), Stool(), Crate(), Block(), Sword(), Staff(), Ball(), Cup(), Hat(), Book(), Bar(), Ladder(), DeskLamp(), Umbrella(),
        };
        // Each preview reads only its own template: they are drawn side by side.
        var previews = new Sprite[list.Count];
        // Each iteration writes only its own slot, and the sprites are attached after the loop has
        // ended, so no template is changed while previews are being drawn.
        Parallel.For(0, list.Count, i => previews[i] = Preview(list[i]));
        for (int i = 0; i < list.Count; i++)
            list[i].GetComponent<Prop_logic>()!.preview = previews[i];
        return list.ToArray();
    }

    /// <summary>
    /// Every prop starts here. The layer has to be set before any Child or Collide call, as both
    /// read it, and Prop_logic has to be present before the first Collide, which stores the main
    /// collider in it. The mesh stays in the prop's own frame; localPosition and localRotation only
    /// place the template.
    /// </summary>
    private static SceneObject Root(string name, Mesh mesh, Material material, bool magnetic, Vector3 localPosition, Quaternion localRotation, bool world)
    {
        var root = SceneObject.CreateTemplate(name);
        root.tag = Prop_logic.PropTag;
        root.layer = magnetic ? Prop_logic.MagnetLayer : 0;
        root.transform.localPosition = localPosition;
        root.transform.localRotation = localRotation;
        root.AddComponent<MeshFilter>(f => f.sharedMesh = mesh);
        root.AddComponent<MeshRenderer>(r => r.sharedMaterial = material);
        root.AddComponent<Prop_logic>(p => p.locationForWorld = world);
        return root;
    }

    /// <summary>
    /// Hangs a part under the parent and takes over its layer, so a magnetic root makes its parts
    /// magnetic too. A part without a mesh serves as a bare pivot or collider holder, and stays
    /// untagged until Collide tags it.
    /// </summary>
    private static SceneObject Child(Transform parent, string name, Vector3 localPosition, Mesh? mesh = null, Material? material = null)
    {
        var o = SceneObject.CreateTemplate(name);
        o.transform.SetParent(parent, false);
        o.transform.localPosition = localPosition;
        o.layer = parent.gameObject.layer;
        if (mesh is not null)
        {
            o.tag = Prop_logic.PropTag;
            o.AddComponent<MeshFilter>(f => f.sharedMesh = mesh);
            o.AddComponent<MeshRenderer>(r => r.sharedMaterial = material);
        }
        return o;
    }

    /// <summary>
    /// Adds the collider, tags its object and makes it a trigger exactly when the object is on the
    /// magnet layer. T is named by the caller, since the shape lambda alone doesn't settle it.
    /// </summary>
    private static T Collide<T>(SceneObject o, Action<T> shape) where T : Collider, new()
    {
        var c = o.AddComponent(shape);
        o.tag = Prop_logic.PropTag;
        c.isTrigger = o.layer == Prop_logic.MagnetLayer;
        // The first collider added to an object with Prop_logic becomes the main one and later
        // ones leave it alone. Parts made by Child get no Prop_logic here, so their colliders are
        // not entered.
        var logic = o.GetComponent<Prop_logic>();
        if (logic is not null && logic.propMainCollider is null)
            logic.propMainCollider = c;
        return c;
    }

    private static void Box(SceneObject o, Vector3 center, Vector3 size) =>
        Collide<BoxCollider>(o, b =>
        {
            b.center = center;
            b.size = size;
        });

    /// <summary>
    /// The direction picks the long axis: 0 for x as in the bar, 1 for y as in the lamp's arms, 2
    /// for z as in the staff.
    /// </summary>
    private static void Capsule(SceneObject o, Vector3 center, float radius, float height, int direction) =>
        Collide<CapsuleCollider>(o, c =>
        {
            c.center = center;
            c.radius = radius;
            c.height = height;
            c.direction = direction;
        });

    private static SceneObject Chair()
    {
        // The seat spans 0.42 to 0.46 in height, so the legs end at its underside and the back
        // posts begin at its top.
        var m = new PropMeshes().Box(new Vector3(0f, 0.44f, 0f), new Vector3(0.44f, 0.04f, 0.42f));
        foreach (var x in new[] { -0.19f, 0.19f })
        foreach (var z in new[] { -0.18f, 0.18f })
            m.Cylinder(new Vector3(x, 0f, z), new Vector3(x, 0.42f, z), 0.018f, 0.016f, 12);
        foreach (var x in new[] { -0.19f, 0.19f })
            m.Cylinder(new Vector3(x, 0.46f, -0.19f), new Vector3(x, 0.9f, -0.2f), 0.016f, 0.014f, 12);
        m.Box(new Vector3(0f, 0.8f, -0.2f), new Vector3(0.4f, 0.14f, 0.025f));
        var root = Root("Chair", m.Make("Chair"), Wood(), true, new Vector3(0f, 0f, -0.35f), Quaternion.Identity, true);
        // This box fills everything from the floor to the seat's top at 0.46, the gaps between the
        // legs included. It comes first on the root and so becomes the main collider.
        Box(root, new Vector3(0f, 0.23f, 0f), new Vector3(0.44f, 0.46f, 0.42f));
        // The back needs its own object because it has a separate box, from 0.46 to 0.9 in height,
        // right above the seat's. Its RedirectSelection points to the chair's root, as this part
        // is no prop by itself.
        var back = Child(root.transform, "Chair_Back", new Vector3(0f, 0.68f, -0.2f));
        Box(back, Vector3.Zero, new Vector3(0.42f, 0.44f, 0.04f));
        back.AddComponent<RedirectSelection>(r => r.target = root.transform);
        return root;
    }

    private static SceneObject Stool()
    {
        var m = new PropMeshes().Cylinder(new Vector3(0f, 0.56f, 0f), new Vector3(0f, 0.6f, 0f), 0.17f, 0.17f, 28);
        for (int i = 0; i < 3; i++)
        {
            // Three legs at 0, 120 and 240 degrees. They stand on a circle of 0.17 and meet the
            // seat's underside on one of 0.11, so they splay outwards.
            float a = i * 2f * MathF.PI / 3f;
            var foot = new Vector3(MathF.Cos(a) * 0.17f, 0f, MathF.Sin(a) * 0.17f);
            var top = new Vector3(MathF.Cos(a) * 0.11f, 0.56f, MathF.Sin(a) * 0.11f);
            m.Cylinder(foot, top, 0.016f, 0.02f, 12);
        }
        var root = Root("Stool", m.Make("Stool"), Wood(new Color(0.55f, 0.32f, 0.2f)), true, new Vector3(0.55f, 0f, -0.2f), Quaternion.Identity, true);
        Box(root, new Vector3(0f, 0.3f, 0f), new Vector3(0.36f, 0.6f, 0.36f));
        return root;
    }

    private static SceneObject Crate()
    {
        var m = new PropMeshes().Box(new Vector3(0f, 0.2f, 0f), new Vector3(0.4f, 0.4f, 0.4f));
        // The prop is called "Box" although the method is Crate. Records know it by that name, so
        // it must stay. Not magnetic, so its collider is solid, unlike that of Block.
        var root = Root("Box", m.Make("Box"), Wood(new Color(0.86f, 0.74f, 0.55f)), false, new Vector3(0.6f, 0f, 0.35f), Quaternion.Identity, true);
        Box(root, new Vector3(0f, 0.2f, 0f), new Vector3(0.4f, 0.4f, 0.4f));
        return root;
    }

    private static SceneObject Block()
    {
        var m = new PropMeshes().Box(new Vector3(0f, 0.22f, 0f), new Vector3(0.5f, 0.44f, 0.4f));
        var root = Root("Block", m.Make("Block"), Wood(new Color(0.42f, 0.52f, 0.62f)), true, new Vector3(0f, 0f, -0.4f), Quaternion.Identity, true);
        Box(root, new Vector3(0f, 0.22f, 0f), new Vector3(0.5f, 0.44f, 0.4f));
        return root;
    }

    private static SceneObject Sword()
    {
        // Held at the grip: the blade runs along +z from the guard.
        var m = new PropMeshes()
            .Cylinder(new Vector3(0f, 0f, -0.1f), new Vector3(0f, 0f, 0.06f), 0.016f, 0.016f, 14)
            .Sphere(new Vector3(0f, 0f, -0.11f), new Vector3(0.025f))
            .Box(new Vector3(0f, 0f, 0.07f), new Vector3(0.18f, 0.025f, 0.025f))
            .Box(new Vector3(0f, 0f, 0.47f), new Vector3(0.05f, 0.01f, 0.78f));
        var root = Root("Sword", m.Make("Sword"), Wood(new Color(0.8f, 0.82f, 0.86f)), false, new Vector3(0f, 0.05f, 0f), Quaternion.Identity, false);
        // One box round the whole sword: centre 0.365 and length 1 give −0.135 to 0.865 along z,
        // from the pommel's end to just past the blade's tip at 0.86. Its width is that of the
        // guard.
        Box(root, new Vector3(0f, 0f, 0.365f), new Vector3(0.18f, 0.05f, 1f));
        return root;
    }

    private static SceneObject Staff()
    {
        var m = new PropMeshes().Cylinder(new Vector3(0f, 0f, -0.8f), new Vector3(0f, 0f, 0.8f), 0.02f, 0.02f, 16);
        var root = Root("Staff", m.Make("Staff"), Wood(), true, new Vector3(0f, 0.05f, 0f), Quaternion.Identity, false);
        // As long as the mesh, 1.6 along z, and slightly thicker than its radius of 0.02.
        Capsule(root, Vector3.Zero, 0.022f, 1.6f, 2);
        return root;
    }

    private static SceneObject Ball()
    {
        var m = new PropMeshes().Sphere(Vector3.Zero, new Vector3(0.11f), 16, 28);
        // The origin is the ball's centre, so a height equal to the radius of 0.11 rests it on the
        // ground.
        var root = Root("Ball", m.Make("Ball"), Wood(new Color(0.85f, 0.3f, 0.25f)), true, new Vector3(0.35f, 0.11f, 0.45f), Quaternion.Identity, true);
        Collide<SphereCollider>(root, s => s.radius = 0.11f);
        return root;
    }

    private static SceneObject Cup()
    {
        // The origin sits at half the cup's height, and the box on the +x side is the handle.
        var m = new PropMeshes().Cylinder(new Vector3(0f, -0.045f, 0f), new Vector3(0f, 0.045f, 0f), 0.032f, 0.038f, 20)
            .Box(new Vector3(0.048f, 0f, 0f), new Vector3(0.02f, 0.05f, 0.012f));
        var root = Root("Cup", m.Make("Cup"), Wood(new Color(0.95f, 0.93f, 0.88f)), false, new Vector3(0f, 0.07f, 0.04f), Quaternion.Identity, false);
        Box(root, Vector3.Zero, new Vector3(0.1f, 0.09f, 0.08f));
        return root;
    }

    private static SceneObject Hat()
    {
        // The origin lies at the underside of the brim; the crown begins at the brim's top, 0.012,
        // and ends at 0.13, which is also the collider's height.
        var m = new PropMeshes().Cylinder(new Vector3(0f, 0f, 0f), new Vector3(0f, 0.012f, 0f), 0.17f, 0.17f, 32)
            .Cylinder(new Vector3(0f, 0.012f, 0f), new Vector3(0f, 0.13f, 0f), 0.1f, 0.095f, 28);
        var root = Root("Hat", m.Make("Hat"), Wood(new Color(0.22f, 0.22f, 0.26f)), false, new Vector3(0f, 0.17f, 0f), Quaternion.Identity, false);
        root.GetComponent<Prop_logic>()!.overrideProp = true;
        Box(root, new Vector3(0f, 0.065f, 0f), new Vector3(0.34f, 0.13f, 0.34f));
        return root;
    }

    private static SceneObject Book()
    {
        // The half reaches from x = 0 to 0.15, so its inner edge lies on the part's origin and a
        // rotation about z there works as a hinge. Both halves share this mesh.
        var half = new PropMeshes().Box(new Vector3(0.075f, 0.012f, 0f), new Vector3(0.15f, 0.024f, 0.22f)).Make("Book_Half");
        var spine = new PropMeshes().Cylinder(new Vector3(0f, 0f, -0.11f), new Vector3(0f, 0f, 0.11f), 0.012f, 0.012f, 12).Make("Book_Spine");
        var cover = Wood(new Color(0.55f, 0.16f, 0.14f));
        var root = Root("Book", spine, cover, false, new Vector3(0f, 0.04f, 0.05f), Quaternion.Identity, false);
        var logic = root.GetComponent<Prop_logic>()!;
        logic.flexProp = true;
        var right = Child(root.transform, "Book_PagesR", Vector3.Zero, half, cover);
        var left = Child(root.transform, "Book_PagesL", Vector3.Zero, half, cover);
        // Mirrors the shared half to the −x side. PoseBook sets only the rotation, so this scale
        // lasts through the clip.
        left.transform.localScale = new Vector3(-1f, 1f, 1f);
        // Has to exist before Flex, whose first pose finds this box and replaces the size given
        // here with the closed one.
        Box(root, new Vector3(0f, 0.075f, 0f), new Vector3(0.3f, 0.15f, 0.22f));
        Flex(root, "BookOpen", PoseBook);
        return root;
    }

    /// <summary>A flex prop's one clip, held still and shown at its start.</summary>
    private static void Flex(SceneObject root, string clip, Action<Transform, float> pose)
    {
        root.GetComponent<Prop_logic>()!.flexProp = true;
        root.AddComponent<PropAnimator>(a =>
        {
            a.currentState = clip;
            a.speed = 0f;
            a.clips.Add(new PropAnimator.Clip(clip, pose));
        });
        // The animator's speed is 0, so the starting shape is set directly; the preview and anyone
        // reading the template then see the pose for 0. The pose looks parts up by name, so they
        // must already be in place.
        pose(root.transform, 0f);
    }

    /// <summary>Closed at 0 (the halves meet above the spine), lying open at 1.</summary>
    private static void PoseBook(Transform root, float t)
    {
        // From 88 degrees at 0, both halves nearly upright, to 0 degrees at 1, both flat. The left
        // half turns the opposite way because it is mirrored.
        float a = 88f * (1f - t);
        var r = root.Find("Book_PagesR");
        var l = root.Find("Book_PagesL");
        if (r is not null)
            r.localRotation = Quat.AngleAxis(a, Vector3.UnitZ);
        if (l is not null)
            l.localRotation = Quat.AngleAxis(-a, Vector3.UnitZ);
        var box = root.GetComponent<BoxCollider>();
        if (box is not null)
        {
            // The box follows the halves while resting on y = 0: 0.05 wide and 0.154 high when
            // closed, 0.3 wide and 0.024 high when open. At 0.5 it is 0.175 by 0.089.
            float across = 0.05f + 0.25f * t;
            float up = 0.024f + 0.13f * (1f - t);
            box.center = new Vector3(0f, up / 2f, 0f);
            box.size = new Vector3(across, up, 0.22f);
        }
    }

    private static SceneObject Bar()
    {
        var m = new PropMeshes().Cylinder(new Vector3(-0.6f, 0f, 0f), new Vector3(0.6f, 0f, 0f), 0.018f, 0.018f, 16);
        var root = Root("Bar", m.Make("Bar"), Wood(new Color(0.7f, 0.72f, 0.75f)), true, new Vector3(0f, 2.05f, 0.15f), Quaternion.Identity, true);
        // Runs along x over the bar's full 1.2, with a radius of 0.03 against the mesh's 0.018, so
        // the thin bar is easier to touch.
        Capsule(root, Vector3.Zero, 0.03f, 1.2f, 0);
        return root;
    }

    private static SceneObject Ladder()
    {
        var m = new PropMeshes();
        foreach (var x in new[] { -0.2f, 0.2f })
            m.Box(new Vector3(x, 1f, 0f), new Vector3(0.04f, 2f, 0.06f));
        // Seven rungs from 0.26 to 1.82 in height, all within the rails, which end at 2.
        for (int i = 1; i <= 7; i++)
            m.Cylinder(new Vector3(-0.2f, i * 0.26f, 0f), new Vector3(0.2f, i * 0.26f, 0f), 0.016f, 0.016f, 10);
        // The mesh is built upright and the lean comes from the root's rotation, so the collider
        // tilts with it while the preview, drawn in the prop's own frame, shows the ladder
        // straight.
        var root = Root("Ladder", m.Make("Ladder"), Wood(), true, new Vector3(0f, 0f, 0.45f), Quat.AngleAxis(-12f, Vector3.UnitX), true);
        Box(root, new Vector3(0f, 1f, 0f), new Vector3(0.46f, 2f, 0.08f));
        return root;
    }

    private static SceneObject DeskLamp()
    {
        var wood = Wood(new Color(0.3f, 0.45f, 0.35f));
        var baseMesh = new PropMeshes().Cylinder(new Vector3(0f, 0f, 0f), new Vector3(0f, 0.03f, 0f), 0.1f, 0.09f, 28).Make("Lamp_Base");
        var root = Root("DeskLamp", baseMesh, wood, false, new Vector3(0.5f, 0f, 0.3f), Quaternion.Identity, true);
        root.GetComponent<Prop_logic>()!.metaProp = true;
        Box(root, new Vector3(0f, 0.015f, 0f), new Vector3(0.2f, 0.03f, 0.2f));
        // Each segment turns about a pivot at its lower end and rests at the pivot (zero pose).
        var seg = new PropMeshes().Cylinder(Vector3.Zero, new Vector3(0f, 0.3f, 0f), 0.014f, 0.012f, 12).Sphere(Vector3.Zero, new Vector3(0.022f)).Make("Lamp_Seg");
        var pivot1 = Child(root.transform, "Lamp_Pivot1", new Vector3(0f, 0.03f, 0f));
        // The resting bend is kept in the pivots, while the segments below them have no rotation
        // of their own. All pivots turn about x, so the angles add up: the first arm leans −20
        // degrees, the second 50, and the shade at 130 points downwards.
        pivot1.transform.localRotation = Quat.AngleAxis(-20f, Vector3.UnitX);
        var seg1 = Segment(pivot1.transform, "Lamp_Seg1", seg, wood);
        // Placed at 0.3, the length of a segment, so the next joint sits at this one's upper end.
        // As a child of the segment, it is carried along when that one turns.
        var pivot2 = Child(seg1.transform, "Lamp_Pivot2", new Vector3(0f, 0.3f, 0f));
        pivot2.transform.localRotation = Quat.AngleAxis(70f, Vector3.UnitX);
        var seg2 = Segment(pivot2.transform, "Lamp_Seg2", seg, wood);
        var pivot3 = Child(seg2.transform, "Lamp_Pivot3", new Vector3(0f, 0.3f, 0f));
        pivot3.transform.localRotation = Quat.AngleAxis(80f, Vector3.UnitX);
        var shadeMesh = new PropMeshes().Cylinder(Vector3.Zero, new Vector3(0f, 0.12f, 0f), 0.025f, 0.08f, 24).Make("Lamp_Shade");
        var shade = Child(pivot3.transform, "Lamp_Shade", Vector3.Zero, shadeMesh, Wood(new Color(0.92f, 0.85f, 0.55f)));
        shade.AddComponent<MetaPropPart>();
        Capsule(shade, new Vector3(0f, 0.07f, 0f), 0.06f, 0.14f, 1);
        return root;
    }

    /// <summary>
    /// Adds one movable arm at its pivot. Its capsule is centred on the arm's middle, 0.15, and at
    /// 0.32 is a little longer than the 0.3 mesh, so it reaches past both joints.
    /// </summary>
    private static SceneObject Segment(Transform pivot, string name, Mesh mesh, Material material)
    {
        var s = Child(pivot, name, Vector3.Zero, mesh, material);
        s.AddComponent<MetaPropPart>();
        Capsule(s, new Vector3(0f, 0.15f, 0f), 0.025f, 0.32f, 1);
        return s;
    }

    private static SceneObject Umbrella()
    {
        var shaft = new PropMeshes().Cylinder(new Vector3(0f, -0.1f, 0f), new Vector3(0f, 0.8f, 0f), 0.012f, 0.01f, 12)
            .Cylinder(new Vector3(0f, -0.2f, 0f), new Vector3(0f, -0.1f, 0f), 0.02f, 0.02f, 12).Make("Umbrella_Shaft");
        // The shaft is modelled along y and turned by 90 degrees to lie along z. The preview
        // leaves this rotation out and shows the umbrella upright.
        var root = Root("Umbrella", shaft, Wood(), false, new Vector3(0f, 0.05f, 0f), Quat.AngleAxis(90f, Vector3.UnitX), false);
        var logic = root.GetComponent<Prop_logic>()!;
        logic.flexProp = true;
        logic.metaProp = true;
        // Matches the shaft and handle together, from −0.2 to 0.8 along y.
        Capsule(root, new Vector3(0f, 0.3f, 0f), 0.025f, 1f, 1);
        // A cone with its tip at the origin and its rim of radius 0.5 at −0.28. Scaling it
        // therefore keeps the tip at the top of the shaft.
        var canopyMesh = new PropMeshes().Cylinder(new Vector3(0f, -0.28f, 0f), new Vector3(0f, 0f, 0f), 0.5f, 0f, 32, caps: true).Make("Umbrella_Canopy");
        var pivot = Child(root.transform, "Umbrella_Top", new Vector3(0f, 0.8f, 0f));
        var canopy = Child(pivot.transform, "Umbrella_Canopy", Vector3.Zero, canopyMesh, Wood(new Color(0.2f, 0.35f, 0.6f)));
        canopy.AddComponent<MetaPropPart>();
        // A box, as it follows the canopy's uneven spread exactly.
        Box(canopy, new Vector3(0f, -0.14f, 0f), new Vector3(1f, 0.28f, 1f));
        Flex(root, "UmbrellaOpen", PoseUmbrella);
        return root;
    }

    /// <summary>Furled along the shaft at 0, spread wide at 1.</summary>
    private static void PoseUmbrella(Transform root, float t)
    {
        // The path repeats the part names given in Umbrella. If one is renamed only there, the
        // lookup finds nothing and the canopy stops moving without an error.
        var canopy = root.Find("Umbrella_Top/Umbrella_Canopy");
        if (canopy is null)
            return;
        // At 0 the cone is 0.12 * 0.5 = 0.06 in radius and 2.6 * 0.28 = 0.728 long, hugging the
        // shaft; at 1 both scales are 1 and the mesh shows as modelled.
        float spread = 0.12f + 0.88f * t;
        canopy.localScale = new Vector3(spread, 2.6f - 1.6f * t, spread);
    }

    /// <summary>
    /// The prop in its own frame, from three quarters in front; a long, low prop (a sword, a bar)
    /// is stood on end so it fills the tall picture.
    /// </summary>
    private static Sprite Preview(SceneObject template)
    {
        var items = new List<(Mesh, Matrix4x4, Material?)>();
        // Undoes the root's placement, so where a template stands and how it is turned in the
        // scene has no effect on its picture.
        Matrix4x4.Invert(template.transform.localToWorldMatrix, out var rootInverse);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var f in template.GetComponentsInChildren<MeshFilter>(true))
        {
            var r = f.GetComponent<MeshRenderer>();
            if (f.sharedMesh is null || r is null)
                continue;
            // Vectors are rows here, so the left matrix applies first: from the part to the world,
            // then from the world to the root's frame.
            var toRoot = f.transform.localToWorldMatrix * rootInverse;
            items.Add((f.sharedMesh, toRoot, r.sharedMaterial));
            foreach (var v in f.sharedMesh.vertices)
            {
                var p = Vector3.Transform(v, toRoot);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        var size = max - min;
        var stand = Quaternion.Identity;
        // Only props over three times as long as high are stood up, leaning by 20 degrees. The
        // sword, about 1 long and 0.05 high, turns about x; the bar turns about z. The hat, 0.34
        // wide and 0.13 high, misses the limit of 0.39 and stays flat.
        if (size.Z > 3f * size.Y && size.Z >= size.X)
            stand = Quat.AngleAxis(-70f, Vector3.UnitX);
        else if (size.X > 3f * size.Y)
            stand = Quat.AngleAxis(70f, Vector3.UnitZ);
        var turn = Matrix4x4.CreateFromQuaternion(stand);
        // Multiplied on the right, so the turn comes after the part is placed in the root's frame
        // and all parts turn together as one body.
        for (int i = 0; i < items.Count; i++)
            items[i] = (items[i].Item1, items[i].Item2 * turn, items[i].Item3);
        // A renderer of its own for each call, because its sample buffers can't be shared by
        // previews drawn side by side.
        var pixels = new PreviewRenderer(PreviewWidth, PreviewHeight).Render(items, 30f, 0.12f);
        var texture = new Texture2D(PreviewWidth, PreviewHeight) { name = template.name + "_preview" };
        texture.SetPixels32(pixels);
        texture.Apply();
        return Sprite.Create(texture, new Rect(0, 0, PreviewWidth, PreviewHeight), new Vector2(0.5f, 0.5f));
    }
}
