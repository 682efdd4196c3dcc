/*
 * Fills the scene with a camera, two lights, a backdrop, the figure, three props and a ring on the
 * floor, then hands the adjustable objects to DemoPanel. The panel comes last because it reads the
 * key light, the outline and the figure's rotation as its starting values. Mat and Solid are the
 * shared helpers that turn a colour and a mesh into a visible object, and Figure builds its parts
 * through Solid too.
 */
using System.Numerics;
using Trelka.Engine;

namespace Trelka.Demo;

/// <summary>
/// The stage the program shows until the system's own stages are in: a wooden figure and a few
/// props in a light studio, a warm key light with soft shadows and a cool fill.
/// </summary>
public static class DemoStage
{
    public static readonly Color Backdrop = new(0.74f, 0.78f, 0.84f, 1f);

    public static void Build(Stage stage)
    {
        RenderSettings.ambientLight = new Color(0.50f, 0.54f, 0.62f);

        var camera = new SceneObject("Main Camera") { tag = Camera.MainCameraTag };
        var cam = camera.AddComponent<Camera>();
        cam.fieldOfView = 30f;
        cam.backgroundColor = Backdrop;
        camera.transform.position = new Vector3(0.9f, 1.45f, -5.2f);
        // LookAt works from the current position, so the camera is moved first. The aim point lies
        // at x = 0.75 while the figure stands at x = 0, which sets the figure off centre.
        camera.transform.LookAt(new Vector3(0.75f, 0.85f, 0f));

        var key = new SceneObject("Key Light");
        var keyLight = key.AddComponent<Light>();
        keyLight.color = new Color(1f, 0.90f, 0.76f);
        keyLight.intensity = 1.15f;
        keyLight.shadows = LightShadows.Soft;
        keyLight.shadowStrength = 0.85f;
        key.transform.rotation = Quat.Euler(48f, 35f, 0f);

        var fill = new SceneObject("Fill Light");
        var fillLight = fill.AddComponent<Light>();
        fillLight.type = LightType.Point;
        fillLight.color = new Color(0.72f, 0.80f, 1f);
        fillLight.intensity = 0.55f;
        fillLight.range = 9f;
        fill.transform.position = new Vector3(-3f, 2.2f, -1.5f);

        // The floor lies at y = 0 from z = -8 to 1.5, curves up over a radius of 2.5 and ends in a
        // wall at z = 4 that reaches y = 6.
        var floor = Solid("Floor", Shapes.Cove(16f, -8f, 4f, 6f, 2.5f), Mat(new Color(0.66f, 0.70f, 0.76f)));
        floor.GetComponent<MeshRenderer>()!.castShadows = false;

        var (woodMap, woodBump) = WoodTexture.Make();
        var wood = Mat(new Color(1f, 1f, 1f));
        wood.SetTexture(Material.BaseMap, woodMap);
        wood.SetTexture(Material.BumpMap, woodBump);
        // Shares the wood's colour map but has its own tint and no bump map, so the joints stand
        // out from the limbs.
        var joint = Mat(new Color(0.78f, 0.70f, 0.62f));
        joint.SetTexture(Material.BaseMap, woodMap);
        var figure = Figure.Build(wood, joint);
        figure.transform.rotation = Quat.Euler(0f, -18f, 0f);

        var steel = Mat(new Color(0.72f, 0.76f, 0.82f));
        steel.SetFloat(Material.Metallic, 0.9f);
        var ball = Solid("Steel Ball", Shapes.Sphere(0.5f), steel);
        // The mesh radius 0.5 scaled by 0.5 gives 0.25, so a centre at y = 0.25 rests the ball on
        // the floor. The block follows the same rule with half of 0.4; change a scale and the
        // height must follow.
        ball.transform.position = new Vector3(1.25f, 0.25f, -0.2f);
        ball.transform.localScale = new Vector3(0.5f);

        var box = Solid("Block", Shapes.Box(Vector3.One), Mat(new Color(0.93f, 0.93f, 0.91f)));
        box.transform.position = new Vector3(-1.1f, 0.2f, 0.35f);
        box.transform.rotation = Quat.Euler(0f, 28f, 0f);
        box.transform.localScale = new Vector3(0.55f, 0.4f, 0.4f);

        var pill = Solid("Pill", Shapes.Capsule(0.12f, 0.3f), Mat(new Color(0.86f, 0.45f, 0.32f)));
        pill.transform.position = new Vector3(-0.75f, 0.12f, -0.55f);
        // The 90 degree roll lays the capsule on its side, so its centre height equals its radius,
        // 0.12.
        pill.transform.rotation = Quat.Euler(0f, 60f, 90f);
        var outline = pill.AddComponent<Outline>(o =>
        {
            o.OutlineWidth = 3f;
            o.OutlineColor = new Color(1f, 0.62f, 0.15f, 1f);
        });

        var ring = new SceneObject("Turn Ring");
        var line = ring.AddComponent<LineRenderer>();
        line.loop = true;
        line.startWidth = line.endWidth = 0.018f;
        line.startColor = new Color(0.25f, 0.55f, 1f, 0.9f);
        line.endColor = new Color(0.25f, 0.85f, 1f, 0.9f);
        const int points = 96;
        line.positionCount = points;
        // Steps of 360 / 96 = 3.75 degrees stop one short of the full circle, and loop joins the
        // last point to the first. The height of 0.01 keeps the line from coinciding with the
        // floor.
        for (int i = 0; i < points; i++)
        {
            float a = MathF.PI * 2f * i / points;
            line.SetPosition(i, new Vector3(MathF.Cos(a) * 0.55f, 0.01f, MathF.Sin(a) * 0.55f));
        }

        DemoPanel.Build(keyLight, outline, figure.transform);
    }

    /// <summary>
    /// Makes a new material per call, so a texture or float set on one does not show on another.
    /// </summary>
    public static Material Mat(Color color) => new() { color = color };

    /// <summary>
    /// Without a parent the object stays at the scene's root. With one, its local transform is
    /// kept, so callers set local position and scale afterwards.
    /// </summary>
    public static SceneObject Solid(string name, Mesh mesh, Material material, Transform? parent = null)
    {
        var o = new SceneObject(name);
        if (parent is not null)
            o.transform.SetParent(parent, false);
        o.AddComponent<MeshFilter>().sharedMesh = mesh;
        o.AddComponent<MeshRenderer>().sharedMaterial = material;
        return o;
    }
}
