/*
 * Assembles the figure as a tree of empty joint objects with visible meshes as leaves. Build works
 * outwards from the pelvis: the spine, chest and head form one chain, the arms branch from the
 * chest and the legs from the pelvis. Joint returns the transform that the next level hangs from,
 * while Part only attaches a mesh. Scale is set on parts and never on joints, so it is not
 * inherited down a limb.
 */
using System.Numerics;
using Trelka.Engine;

namespace Trelka.Demo;

/// <summary>
/// A jointed wooden figure of primitives, about 1.8 units tall, standing on the origin and facing
/// -z (towards a camera in front of the stage). Each limb hangs from a joint object, so turning the
/// joint turns what hangs below it.
/// </summary>
public static class Figure
{
    public static SceneObject Build(Material wood, Material joint)
    {
        // A diameter of 1 makes a part's scale its full size, so the hips are 0.30 wide. This one
        // mesh serves all the ball-shaped parts.
        var sphere = Shapes.Sphere(0.5f, 40, 20);
        var root = new SceneObject("Figure");
        // With straight legs the ankles sit at 0.95 - 0.06 - 0.42 - 0.40 = 0.07, just above the
        // floor. Changing a leg length means changing this height.
        var pelvis = Joint("Pelvis", root.transform, new Vector3(0f, 0.95f, 0f), Vector3.Zero);
        Part("Hips", sphere, wood, pelvis, Vector3.Zero, new Vector3(0.30f, 0.17f, 0.19f));
        var spine = Joint("Spine", pelvis, new Vector3(0f, 0.08f, 0f), new Vector3(-4f, 0f, 2f));
        // The capsule is 0.6 + 2 * 0.5 = 1.6 tall before scaling, so the waist comes out 1.6 *
        // 0.18 = 0.288 tall.
        Part("Waist", Shapes.Capsule(0.5f, 0.6f, 32, 12), wood, spine, new Vector3(0f, 0.1f, 0f), new Vector3(0.2f, 0.18f, 0.15f));
        var chest = Joint("Chest", spine, new Vector3(0f, 0.2f, 0f), new Vector3(-3f, 6f, 0f));
        Part("Ribs", sphere, wood, chest, new Vector3(0f, 0.1f, 0f), new Vector3(0.36f, 0.34f, 0.22f));
        Part("Neck", Shapes.Capsule(0.045f, 0.06f), wood, chest, new Vector3(0f, 0.31f, 0f), Vector3.One);
        var head = Joint("Head", chest, new Vector3(0f, 0.36f, 0f), new Vector3(6f, -10f, 0f));
        Part("Skull", sphere, wood, head, new Vector3(0f, 0.11f, 0f), new Vector3(0.19f, 0.25f, 0.21f));

        // Runs for -1 and 1 only. Multiplying by side mirrors the x offsets and the sideways
        // tilts, while the forward and back angles are chosen per side, which gives the figure an
        // uneven, relaxed stance.
        for (int side = -1; side <= 1; side += 2)
        {
            string s = side < 0 ? "Left" : "Right";
            var shoulder = Joint(s + " Shoulder", chest, new Vector3(0.205f * side, 0.2f, 0f), new Vector3(side < 0 ? -20f : 10f, 0f, 12f * side));
            Part(s + " Shoulder Ball", sphere, joint, shoulder, Vector3.Zero, new Vector3(0.1f));
            // Limb capsules carry their real size, so their scale stays at one. This one is 0.19 +
            // 2 * 0.042 = 0.274 long and centred at -0.15, which nearly fills the 0.3 between
            // shoulder and elbow.
            Part(s + " Upper Arm", Shapes.Capsule(0.042f, 0.19f), wood, shoulder, new Vector3(0f, -0.15f, 0f), Vector3.One);
            var elbow = Joint(s + " Elbow", shoulder, new Vector3(0f, -0.3f, 0f), new Vector3(side < 0 ? 35f : 15f, 0f, 0f));
            Part(s + " Elbow Ball", sphere, joint, elbow, Vector3.Zero, new Vector3(0.075f));
            Part(s + " Forearm", Shapes.Capsule(0.036f, 0.18f), wood, elbow, new Vector3(0f, -0.14f, 0f), Vector3.One);
            var wrist = Joint(s + " Wrist", elbow, new Vector3(0f, -0.27f, 0f), Vector3.Zero);
            Part(s + " Hand", sphere, wood, wrist, new Vector3(0f, -0.08f, 0f), new Vector3(0.06f, 0.15f, 0.035f));

            var hip = Joint(s + " Hip", pelvis, new Vector3(0.1f * side, -0.06f, 0f), new Vector3(side < 0 ? -8f : 6f, 0f, 2f * side));
            Part(s + " Hip Ball", sphere, joint, hip, Vector3.Zero, new Vector3(0.12f));
            // Length 0.3 + 2 * 0.06 = 0.42 matches the knee's offset exactly; keep the two in
            // step.
            Part(s + " Thigh", Shapes.Capsule(0.06f, 0.3f), wood, hip, new Vector3(0f, -0.21f, 0f), Vector3.One);
            var knee = Joint(s + " Knee", hip, new Vector3(0f, -0.42f, 0f), new Vector3(side < 0 ? 10f : 2f, 0f, 0f));
            Part(s + " Knee Ball", sphere, joint, knee, Vector3.Zero, new Vector3(0.095f));
            Part(s + " Shin", Shapes.Capsule(0.048f, 0.3f), wood, knee, new Vector3(0f, -0.2f, 0f), Vector3.One);
            var ankle = Joint(s + " Ankle", knee, new Vector3(0f, -0.4f, 0f), Vector3.Zero);
            // Shifted towards -z, the way the figure faces, so the foot reaches further in front
            // of the ankle than behind it.
            Part(s + " Foot", sphere, wood, ankle, new Vector3(0f, -0.02f, -0.05f), new Vector3(0.085f, 0.055f, 0.22f));
        }
        return root;
    }

    /// <summary>
    /// Position and angles (in degrees) are relative to the parent, so each joint's bend adds to
    /// those above it.
    /// </summary>
    private static Transform Joint(string name, Transform parent, Vector3 position, Vector3 euler)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent, false);
        o.transform.localPosition = position;
        o.transform.localRotation = Quat.Euler(euler);
        return o.transform;
    }

    private static void Part(string name, Mesh mesh, Material material, Transform parent, Vector3 position, Vector3 scale)
    {
        var o = DemoStage.Solid(name, mesh, material, parent);
        o.transform.localPosition = position;
        o.transform.localScale = scale;
    }
}
