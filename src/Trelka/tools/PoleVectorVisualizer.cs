using Trelka.Engine;
using Trelka.Posing;

namespace Trelka.Tools;

/// <summary>
/// While an elbow or knee pole target is dragged: a line from the pole to the selected body part,
/// a sphere on the pole, and the translation gizmo over it.
/// </summary>
public class PoleVectorVisualizer : Component, ILateUpdate
{
    public SceneObject? lineRenderer;
    public SceneObject? sphere;
    public SceneObject? instLR;
    public SceneObject? instSphere;
    public RectTransform? gizmoRT;

    protected override void Start()
    {
        gizmoRT = SceneObject.Find("RawImage3dGizmo")?.GetComponent<RectTransform>();
    }

    public void LateUpdate()
    {
        var part = MainLogic.selectedDuvirerPart;
        // The tap handler's IK target of the selection: the target its IK handle drives.
        var target = part != null ? part.GetComponent<IkReady>()?.ikTarget : null;
        if (target == null || !target.isPoleVector || MainLogic.motionState != MainLogic.MotionsStates.Translating)
        {
            Destroy(instLR);
            Destroy(instSphere);
            instLR = null;
            instSphere = null;
            return;
        }

        var pole = target.transform.position;
        if (instLR == null && lineRenderer != null)
            instLR = Instantiate(lineRenderer);
        if (instSphere == null && sphere != null)
            instSphere = Instantiate(sphere);
        var line = instLR != null ? instLR.GetComponent<LineRenderer>() : null;
        if (line is not null)
        {
            if (line.positionCount < 2)
                line.positionCount = 2;
            line.SetPosition(0, pole);
            line.SetPosition(1, part!.transform.position);
        }
        if (instSphere != null)
            instSphere.transform.position = pole;
        var cam = MainLogic.cam;
        if (gizmoRT != null && cam != null)
        {
            var screen = cam.WorldToScreenPoint(pole);
            gizmoRT.position = new System.Numerics.Vector2(screen.X, screen.Y);
        }
    }
}
