using System.Collections;
using System.Numerics;
using Trelka.Common;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Posing;
using Trelka.Scenes;
using Trelka.Shell;

namespace Trelka.Props;

// Editing the selected prop: rebuild from a record, duplicate, re-parent, delete, reset meta parts,
// switch magnetic mode.
public partial class Prop_manager
{
    public const string GroundName = "ground";
    public const string PosableRootName = "ModelContainer";

    /// <summary>The catalogue entry of a name, or none.</summary>
    public SceneObject? Template(string? name) => name is null ? null : Array.Find(allProps, t => t.name == name);

    /// <summary>Rebuilds one prop from its record; none when the catalogue has no entry of its name.</summary>
    public Prop_logic? LoadProp(PropData prop)
    {
        var root = PosableRoot();
        var template = Template(prop.propName);
        if (template is null)
            return null;
        var instance = Instantiate(template);
        var logic = instance.GetComponent<Prop_logic>()!;
        Log.Info("new prop logic =" + instance.name + ", this propdata last parent is" + prop.propLastParent);

        var owner = Owner(prop.propMannequinId);
        if (string.IsNullOrEmpty(prop.propLastParent) || prop.propLastParent == GroundName)
        {
            Log.Info("there is no last parent in the prop " + instance.name);
            logic.lastParent = root;
        }
        else
        {
            Log.Info("assigning last parent name " + prop.propLastParent);
            logic.lastParent = owner?.transform.FindDeepChild(prop.propLastParent);
        }

        foreach (var r in instance.GetComponentsInChildren<Renderer>(true))
            if (r.CompareTag(Prop_logic.PropTag))
                r.material.SetColor(Material.BaseColor, prop.propColor);
        instance.name = template.name;

        Transform? parent;
        if (string.IsNullOrEmpty(prop.propParent) || prop.propParent == PosableRootName)
            parent = root;
        else if (prop.propParent == GroundName)
            parent = SceneObject.Find(GroundName)?.transform;
        else
            parent = owner?.transform.FindDeepChild(prop.propParent);

        if (parent is not null)
        {
            instance.transform.SetParent(parent, false);
            instance.transform.localPosition = prop.propPosition;
            instance.transform.localRotation = prop.propRotation;
            instance.transform.localScale = prop.propScale;
            logic._parent = parent;
            logic._idPosableManequin = prop.propMannequinId;
            if (logic.flexProp)
            {
                // The flex point is the prop's at once, so a snapshot taken this frame holds it; the pose follows at the end of the frame.
                logic.animPoint = prop.propFlexStatus;
                StartSequence(UpdateFlexAnimationPoint(logic, prop.propFlexStatus));
            }
            var colliders = PropColliders.InOrder(instance.transform, true);
            if (colliders.Count > 1 && prop.propChildTramsforms is { } children)
            {
                for (int j = 0; j < colliders.Count && j < children.Count; j++)
                {
                    var entry = children[j];
                    if (entry is null)
                        continue;
                    colliders[j].transform.localPosition = entry.childPosition;
                    colliders[j].transform.localRotation = entry.childRotation;
                }
            }
            if (prop.isMagnetic)
            {
                logic.magneticPending = true;
                StartSequence(SetPropMagneticDelayed(logic));
            }
        }
        return logic;
    }

    /// <summary>The armature at an index of the stage's mannequin list; none for an index outside it or a removed mannequin.</summary>
    private static DuvirerBaseArmature? Owner(int index)
    {
        var list = PosingSceneManager.instance?.baseArmaturesInScene;
        if (list is null || index < 0 || index >= list.Count)
            return null;
        var a = list[index];
        return a is not null && a ? a : null;
    }

    private static IEnumerator UpdateFlexAnimationPoint(Prop_logic prop, float point)
    {
        yield return Wait.EndOfFrame;
        if (!prop)
            yield break;
        prop.ValueChangeCheck(point);
        prop.animPoint = point;
    }

    private static IEnumerator SetPropMagneticDelayed(Prop_logic prop)
    {
        yield return new WaitSeconds(0.5f);
        if (!prop)
            yield break;
        prop.magnetic = true;
        prop.magneticPending = false;
    }

    /// <summary>A copy of the selected prop on the same spot, selected in its place.</summary>
    public void _DuplicateProp()
    {
        var source = MainLogic.selectedPropLogic;
        if (source is null || !source)
            return;
        var copy = LoadProp(Prop_logic.GetPropDataDescription(source.gameObject));
        if (copy is null)
            return;
        MainLogic.selectedJoint = copy.gameObject;
        MainLogic.activeCol = PropColliders.InOrder(copy.transform, true).FirstOrDefault();
        MainLogic.selectedPropLogic = copy;
        mainLogic?.SetupOutline();
        History.Add();
        var tip = FindFirstObjectByType<PopUpTip>(true);
        if (tip is not null)
        {
            tip.duration = 2f;
            tip.PopUpWithThisMessage(DuplicatedTip);
            tip.Fade();
        }
    }

    /// <summary>The re-parent button: the next tap gives the selected prop its new parent.</summary>
    public void ReparentProp()
    {
        if (MainLogic.selectedPropLogic is null)
            return;
        Prop_button.AttachPropAnim(buttonPrefab);
        MainLogic.selectionState = MainLogic.SelectionStates.Reparent;
    }

    /// <summary>The re-parent tap: onto what the pointer hits (not a prop), or the posable root when it hits nothing.</summary>
    public void ReparentTap()
    {
        var col = MainLogic.activeCol;
        var prop = col ? col.GetComponentInParent<Prop_logic>() : MainLogic.selectedPropLogic;
        var cam = MainLogic.cam;
        if (prop is null || cam is null)
            return;
        var ray = cam.ScreenPointToRay(Input.mousePosition);
        if (Physics.Raycast(ray, out var hit))
        {
            if (hit.collider.gameObject.CompareTag(Prop_logic.PropTag))
            {
                Denied();
                return;
            }
            if (prop.magnetic)
                ToggleMagneticMode(prop);
            var target = hit.collider.transform;
            prop.transform.SetParent(target, true);
            prop._parent = prop.lastParent = target;
            Effect(hit.collider.bounds.center);
            Log.Info("the prop is now parented to " + target.name);
        }
        else
        {
            var root = PosableRoot();
            prop.transform.SetParent(root, true);
            prop._parent = prop.lastParent = root;
            float distance = Vector3.Distance(cam.transform.position, prop.transform.position);
            Effect(ray.GetPoint(distance));
        }
        prop.UpdateMannequinOwner(prop.transform.parent?.GetComponentInParent<DuvirerBaseArmature>());
        MainLogic.DetectSelectionState();
    }

    /// <summary>The trash button: removes the selected prop and lets go of every hand and foot on it.</summary>
    public void DeleteProp()
    {
        var col = MainLogic.activeCol;
        if (col)
        {
            var prop = col.GetComponentInParent<Prop_logic>();
            if (prop is not null && col.gameObject.CompareTag(Prop_logic.PropTag))
            {
                prop.ReleaseAllMagnets();
                foreach (var joint in MagneticProp.OnStage())
                    if (joint.propCol == col)
                        joint.ForceParentConstraintExit();
                Destroy(prop.gameObject);
                MainLogic.lastSelectedJoint = null;
                mainLogic?.lastXrayColliders.Clear();
                StartSequence(StorePoseInUndoWithDelay());
            }
        }
        MainLogic.Deselect();
        HideAllSlidePannels();
    }

    private static IEnumerator StorePoseInUndoWithDelay()
    {
        yield return new WaitSeconds(0.1f);
        History.Add();
    }

    /// <summary>The reset button is pressed: holding it resets every part of the meta prop.</summary>
    public void StartTimer()
    {
        resetMetaPropRunTimer = true;
        FindFirstObjectByType<PopUpTip>(true)?.PopUpWithThisMessage(HoldToResetTip);
    }

    private void ResetMetaPropUpdateCheck()
    {
        if (!resetMetaPropRunTimer || metaPropReset)
            return;
        resetMetaProptimerCount += Time.deltaTime;
        var image = resetMetaPropButton?.GetComponent<Image>();
        if (image is not null)
            image.fillAmount = resetMetaProptimerCount / resetMetaPropHoldTime;
        if (resetMetaPropButton is not null)
            resetMetaPropButton.transform.localScale = new Vector3(1.9f);
        if (resetMetaProptimerCount > resetMetaPropHoldTime)
        {
            StartSequence(ButtonResetAnimation());
            Log.Info("metaProp was fully reset");
            metaPropReset = true;
            FindFirstObjectByType<PopUpTip>(true)?.Fade();
        }
    }

    private IEnumerator ButtonResetAnimation()
    {
        resetMetaProptimerCount = 0f;
        ResetAllArticulations();
        var image = resetMetaPropButton?.GetComponent<Image>();
        if (image is not null)
            image.fillAmount = 1f;
        metaPropReset = false;
        resetMetaPropRunTimer = false;
        var button = resetMetaPropButton?.transform;
        if (button is not null)
            button.localScale = Vector3.One;
        float t = 0f;
        float length = animationCurve.Count >= 2 ? animationCurve[1].time : 0f;
        while (t <= length)
        {
            float c = animationCurve.Evaluate(t);
            if (button is not null)
                button.localScale = new Vector3(c, c, 1f);
            t += Time.deltaTime;
            yield return null;
        }
    }

    /// <summary>Every articulated part of the selected prop back at rest.</summary>
    public static void ResetAllArticulations()
    {
        var prop = MainLogic.selectedJoint?.GetComponentInParent<Prop_logic>();
        if (prop is null)
            return;
        foreach (var part in prop.GetComponentsInChildren<MetaPropPart>(true))
            part.ResetThisArticulation();
    }

    /// <summary>The reset button is released: a short press resets the selected part alone.</summary>
    public void ReleaseButton()
    {
        if (resetMetaProptimerCount < resetMetaPropHoldTime)
        {
            MainLogic.selectedJoint?.GetComponent<MetaPropPart>()?.ResetThisArticulation();
            resetMetaProptimerCount = 0f;
            FindFirstObjectByType<PopUpTip>(true)?.Fade();
        }
        var image = resetMetaPropButton?.GetComponent<Image>();
        if (image is not null)
            image.fillAmount = 1f;
        metaPropReset = false;
        resetMetaPropRunTimer = false;
        if (resetMetaPropButton is not null)
            resetMetaPropButton.transform.localScale = Vector3.One;
    }

    /// <summary>The magnetic button, on the prop of the active collider.</summary>
    public void ToggleMagneticMode()
    {
        var col = MainLogic.activeCol;
        var prop = col ? col.GetComponentInParent<Prop_logic>() : null;
        if (prop is not null)
            ToggleMagneticMode(prop);
    }

    /// <summary>
    /// On: the prop leaves its body part for the posable root, so it stays put in the world. Off:
    /// every stuck hand and foot lets go and the prop goes back to where it hung before.
    /// </summary>
    public void ToggleMagneticMode(Prop_logic prop)
    {
        var root = PosableRoot();
        if (!prop.magnetic)
        {
            prop.lastParent = prop.transform.parent;
            prop.transform.SetParent(root, true);
            prop._parent = root;
        }
        else
        {
            prop.ReleaseAllMagnets();
            Log.Info("last parent = " + (prop.lastParent ? prop.lastParent.name : "none"));
            if (prop.lastParent)
            {
                prop.transform.SetParent(prop.lastParent, true);
                prop._parent = prop.lastParent;
                prop.UpdateMannequinOwner(prop.transform.parent?.GetComponentInParent<DuvirerBaseArmature>());
                var c = prop.lastParent.GetComponent<Collider>();
                if (c is not null)
                    Effect(c.bounds.center);
            }
            else
            {
                prop.transform.SetParent(root, true);
            }
        }
        prop.magnetic = !prop.magnetic;
        prop.magneticPending = false;
        History.Add();
    }
}
