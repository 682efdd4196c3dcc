using System.Numerics;
using Trelka.Engine;
using Trelka.Posing;
using Trelka.Shell;

namespace Trelka.Stages;

/// <summary>
/// The finger-posing panel: a hand diagram of sixteen joint buttons (the palm and three joints per
/// finger) in a container that catches presses between them, and an exit control. Its start button
/// sits in the hand-pose panel's title row. The mode itself is the <see cref="HandPosing"/> manager
/// on the interaction's object.
/// </summary>
public static class FingerPosingPanel
{
    public const string PanelName = "Panel_fingerPosing";
    public const string ContainerName = "FingerDiagram";
    public const string StartButtonName = "Button_fingerPosing";
    public const string ExitButtonName = "Button_exitFingerPosing";

    public static readonly Vector2 PanelSize = new(300f, 380f);
    public static readonly Vector2 DiagramSize = new(264f, 300f);
    public const float JointButtonSize = 28f;

    /// <summary>
    /// The diagram of a right hand seen from its back, fingers up, in container units from its centre:
    /// the palm low in the middle, the thumb out to the left, each finger's joints from knuckle to tip.
    /// </summary>
    public static readonly Vector2[] Diagram =
    {
        new(10f, -95f),
        new(-62f, -80f), new(-92f, -45f), new(-112f, -12f),
        new(-48f, -10f), new(-54f, 35f), new(-58f, 78f),
        new(-14f, -2f), new(-14f, 48f), new(-14f, 96f),
        new(20f, -8f), new(24f, 38f), new(28f, 82f),
        new(52f, -22f), new(60f, 14f), new(68f, 50f),
    };

    public static HandPosing Build(Transform root, RectTransform handPanel, HelperText? helper)
    {
        var main = EngineObject.FindFirstObjectByType<MainLogic>()!;
        var panel = PosingInterface.Panel(root, PanelName, new Vector2(1f, 0.5f), new Vector2(-84f, 0f), PanelSize);
        var title = PosingInterface.Label(panel.transform, "Title", "Finger posing", 17, TextAnchor.UpperLeft, FontStyle.Bold);
        title.rectTransform.offsetMin = new Vector2(16f, 0f);
        title.rectTransform.offsetMax = new Vector2(-16f, -12f);

        var manager = main.gameObject.AddComponent<HandPosing>(h =>
        {
            h.fingerPart = FingerParts.manager;
            h.handPosingPanel = panel.gameObject;
        });

        var container = PosingInterface.Element(ContainerName, panel.transform, new Vector2(0.5f, 0f), new Vector2(0f, 16f), DiagramSize);
        container.pivot = new Vector2(0.5f, 0.5f);
        container.anchoredPosition = new Vector2(0f, 16f + DiagramSize.Y / 2f);
        // Nearly clear, but it takes the presses between the buttons.
        container.gameObject.AddComponent<Image>(i => i.color = new Color(1f, 1f, 1f, 0.04f));
        var catcher = container.gameObject.AddComponent<HandPosing>(h => h.fingerPart = FingerParts.container);
        container.gameObject.AddComponent<Button>().onClick.AddListener(catcher._TouchCatcher);
        container.gameObject.AddComponent<ButtonTooltip>(t => t.tooltip = "Click a joint to select it, drag in the scene to turn the selected joints");
        manager.containerRT = container;

        for (int i = 0; i < Diagram.Length; i++)
        {
            var part = (FingerParts)i;
            float size = part == FingerParts.palm ? JointButtonSize * 1.6f : JointButtonSize;
            var rect = PosingInterface.Element("Joint_" + part, container.transform, new Vector2(0.5f, 0.5f), Diagram[i], new Vector2(size, size));
            var image = rect.gameObject.AddComponent<Image>(im => im.color = HandPosing.UnselectedColor);
            var joint = rect.gameObject.AddComponent<HandPosing>(h => h.fingerPart = part);
            var button = rect.gameObject.AddComponent<Button>(b => b.targetGraphic = image);
            button.onClick.AddListener(part == FingerParts.palm ? joint._PalmButton : joint._AddRemoveJointToListOfSelectedFingers);
            rect.gameObject.AddComponent<ButtonTooltip>(t => t.tooltip = part == FingerParts.palm ? "Palm" : JointLabel(part));
            manager.diagramPositions[joint] = Diagram[i];
        }

        var exit = IconButtons.Create(panel.transform, ExitButtonName, IconShape.Close, "Leave finger posing",
            new Vector2(1f, 1f), new Vector2(-8f, -8f), 26f);
        exit.onClick.AddListener(manager._ExitFignerPosingMode);

        var start = IconButtons.Create(handPanel.transform, StartButtonName, IconShape.Hand, "Pose the fingers one by one",
            new Vector2(1f, 1f), new Vector2(-10f, -8f), 30f);
        start.onClick.AddListener(manager._StartHandPosingSystem);

        if (helper is not null)
            helper.FingerPosingGUI = panel.gameObject;
        panel.gameObject.SetActive(false);
        return manager;
    }

    private static string JointLabel(FingerParts part)
    {
        var name = part.ToString();
        char last = name[^1];
        string finger = char.IsDigit(last) ? name[..^1] : name;
        string which = last switch { '1' => "middle joint", '2' => "tip joint", _ => "base joint" };
        return char.ToUpperInvariant(finger[0]) + finger[1..] + ", " + which;
    }
}
