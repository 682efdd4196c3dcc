/*
 * Assembles the posing stage by running its builders in turn. Build first has
 * StageBuilder.BuildCommon make the stage's base objects, then hands the returned canvas to the
 * builders of the pin tools, menus, panels and export dialog. BuildPinTools fills the pins group,
 * adds the joint lock button and gives the pole display its line and sphere, using the three
 * template methods at the end. No state is kept here; it lives in the components created.
 */
using System.Numerics;
using Trelka.Engine;
using Trelka.Export;
using Trelka.Posing;
using Trelka.Tools;

namespace Trelka.Stages;

/// <summary>The posing stage: where mannequins are posed.</summary>
public static class PosingStage
{
    public static void Build(Stage stage)
    {
        // The scene manager builds the default mannequin when the stage starts (or replays the last visit).
        var parts = StageBuilder.BuildCommon(MainLogic.AppScene.PoseingScene);
        BuildPinTools(parts.Canvas.transform, parts.PinsGroup);
        new SceneObject("UndoRedo").AddComponent<Scenes.UndoRedo>();
        // The inner call runs first, so the scaling slider and button are already under the
        // canvas, and their ScalingSystem exists, when MannequinMenus.Build starts.
        MannequinMenus.Build(parts.Canvas.transform, ScalingControls.Build(parts.Canvas.transform));
        BlendShapePanel.Build(parts.Canvas.transform);
        PosingInterface.Build(parts.Canvas.transform);
        ObjExportDialog.Build(parts.Canvas);
        Content.SaveHandOrBodyToJson.AddWhenAsked();
    }

    /// <summary>The pin icons' template and folder, the lock button and the pole display.</summary>
    private static void BuildPinTools(Transform canvas, SceneObject pins)
    {
        pins.AddComponent<RectTransform>(r => r.Stretch());
        pins.transform.SetParent(canvas, false);
        pins.AddComponent<PinIconSource>(s =>
        {
            s.pinIcon = PinIconTemplate();
            s.lockSprite = ToolGraphics.LockedPadlock;
            s.magnetSprite = ToolGraphics.MagnetHold;
        });

        var button = new SceneObject("ButtonJointLock");
        button.transform.SetParent(canvas, false);
        button.AddComponent<RectTransform>(r =>
        {
            // Anchor and pivot both sit at the middle of the right edge, so the button spans 16 to
            // 80 units in from that edge. Its centre is at -48, the same x that ScalingControls
            // gives its own button.
            r.anchorMin = r.anchorMax = new Vector2(1f, 0.5f);
            r.pivot = new Vector2(1f, 0.5f);
            r.anchoredPosition = new Vector2(-16f, 0f);
            r.sizeDelta = new Vector2(64f, 64f);
        });
        // Starts with the same sprite as spriteUnlocked below, so the picture shows the unlocked
        // state before the first click.
        button.AddComponent<Image>(i => i.sprite = ToolGraphics.OpenPadlock);
        var lockButton = button.AddComponent<ButtonJointLock>(b =>
        {
            b.spritelocked = ToolGraphics.LockedPadlock;
            b.spriteUnlocked = ToolGraphics.OpenPadlock;
        });
        button.AddComponent<Button>().onClick.AddListener(lockButton.LockJointToggle);

        new SceneObject("PoleVectorVisualizer").AddComponent<PoleVectorVisualizer>(p =>
        {
            p.lineRenderer = PoleLineTemplate();
            p.sphere = PoleSphereTemplate();
        });
    }

    private static SceneObject PinIconTemplate()
    {
        var icon = SceneObject.CreateTemplate("pinIcon");
        icon.AddComponent<RectTransform>(r => r.sizeDelta = new Vector2(28f, 28f));
        icon.AddComponent<Image>(i =>
        {
            i.sprite = ToolGraphics.LockedPadlock;
            // The icon ignores the pointer, so a click on it reaches whatever lies behind.
            i.raycastTarget = false;
        });
        return icon;
    }

    private static SceneObject PoleLineTemplate()
    {
        var line = SceneObject.CreateTemplate("poleLine");
        line.AddComponent<LineRenderer>(l =>
        {
            // Two points make one straight segment; their positions are not set on the template.
            l.positionCount = 2;
            l.startWidth = l.endWidth = 0.006f;
            l.startColor = l.endColor = new Color(0.84f, 0.25f, 0.2f);
        });
        return line;
    }

    private static SceneObject PoleSphereTemplate()
    {
        var sphere = SceneObject.CreateTemplate("poleSphere");
        sphere.AddComponent<MeshFilter>(f => f.sharedMesh = ToolGraphics.PoleMarker);
        sphere.AddComponent<MeshRenderer>(r =>
        {
            var m = new Material { name = "Pole marker" };
            m.SetColor(Material.BaseColor, new Color(0.84f, 0.25f, 0.2f));
            r.sharedMaterial = m;
        });
        sphere.AddComponent<ExcludeFromMeshExport>();
        return sphere;
    }
}
