using Trelka.Common;
using Trelka.Engine;
using Trelka.Mannequin;

namespace Trelka.Props;

/// <summary>Props that go along when a mannequin gets a new body.</summary>
public static class PropCarry
{
    /// <summary>A prop lifted off the old body, with the name of what it hung on.</summary>
    public readonly record struct Carried(Prop_logic prop, string parentName, string? lastParentName, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, System.Numerics.Vector3 scale);

    /// <summary>
    /// Lifts every active prop off the body under <paramref name="oldRoot"/>, and lets go of the hands
    /// and feet of that body stuck to any prop, as their targets go with the old body.
    /// </summary>
    public static List<Carried> TakeFrom(SceneObject oldRoot)
    {
        foreach (var prop in EngineObject.FindObjectsByType<Prop_logic>())
        {
            var held = prop.magnets.Where(m => m.magneticBodyPart && m.magneticBodyPart.transform.IsChildOf(oldRoot.transform)).ToList();
            foreach (var m in held)
                prop.DeMagnetize(m.magneticBodyPart);
        }
        var carried = new List<Carried>();
        // A prop in the world that returns to the old body when magnetic mode ends returns to the new one.
        foreach (var prop in EngineObject.FindObjectsByType<Prop_logic>())
            if (!prop.transform.IsChildOf(oldRoot.transform) && prop.lastParent && prop.lastParent.IsChildOf(oldRoot.transform))
                carried.Add(new Carried(prop, "", prop.lastParent.name, default, default, default));
        foreach (var prop in oldRoot.GetComponentsInChildren<Prop_logic>())
        {
            var t = prop.transform;
            var last = prop.lastParent && prop.lastParent.IsChildOf(oldRoot.transform) ? prop.lastParent.name : null;
            carried.Add(new Carried(prop, t.parent!.name, last, t.localPosition, t.localRotation, t.localScale));
            // Kept out of the old body's removal until it hangs on the new one.
            prop.transform.SetParent(null, true);
        }
        // The old body goes at the end of the frame; switched off now, its hands stop touching props at once.
        oldRoot.SetActive(false);
        return carried;
    }

    /// <summary>Hangs each lifted prop on the joint of the same name of <paramref name="armature"/>'s body, at the same local pose; one whose joint the new body lacks stays where it is in the world.</summary>
    public static void HangOn(List<Carried> carried, DuvirerBaseArmature armature)
    {
        var root = Duvirer_MannequinsArchive.RootOf(armature).transform;
        var world = SceneObject.Find(Prop_manager.PosableRootName)?.transform;
        foreach (var (prop, parentName, lastParentName, position, rotation, scale) in carried)
        {
            if (!prop)
                continue;
            if (lastParentName is not null)
                prop.lastParent = root.FindDeepChild(lastParentName);
            if (parentName.Length == 0)
                continue;
            var joint = root.FindDeepChild(parentName);
            if (joint is null)
            {
                prop.transform.SetParent(world, true);
                prop._parent = world;
                prop.UpdateMannequinOwner(null);
                continue;
            }
            prop.transform.SetParent(joint, false);
            prop.transform.localPosition = position;
            prop.transform.localRotation = rotation;
            prop.transform.localScale = scale;
            prop._parent = joint;
            prop.UpdateMannequinOwner(armature);
        }
    }
}
