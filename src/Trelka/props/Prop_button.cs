using Trelka.Common;
using Trelka.Engine;
using Trelka.Posing;
using Trelka.Shell;

namespace Trelka.Props;

/// <summary>A catalogue button: puts the stage into spawn mode for its entry.</summary>
public class Prop_button : Component
{
    public const float HintSeconds = 10f;

    public SceneObject? propPrefab;
    public Prop_manager? prop_manager;
    public SceneObject? messagePrefab;
    public int propN;

    protected override void Start() => prop_manager = FindFirstObjectByType<Prop_manager>();

    public void GoInPropSpawnMode()
    {
        prop_manager ??= FindFirstObjectByType<Prop_manager>();
        MainLogic.Deselect();
        // The spawn click starts a new pick: a click on the part selected just before must land on
        // that part, not on the one behind it as a repeated click would.
        var main = prop_manager?.mainLogic ?? FindFirstObjectByType<MainLogic>();
        if (main is not null)
        {
            main.lastXrayColliders.Clear();
            main.colliderIndex = 0;
        }
        MainLogic.selectionState = MainLogic.SelectionStates.PropSpawn;
        if (prop_manager is not null)
            prop_manager.objToSpawn = propPrefab;
        Prop_manager.HideAllSlidePannels();
        AttachPropAnim();
    }

    public void AttachPropAnim() => AttachPropAnim(gameObject);

    /// <summary>Shows the spawn hint of a catalogue button (or of its template): it goes at the next press or after 10 seconds.</summary>
    public static void AttachPropAnim(SceneObject? button)
    {
        var template = button?.GetComponent<Prop_button>()?.messagePrefab;
        var canvas = StageObjects.Find("Canvas");
        if (template is null || canvas is null || canvas.transform.childCount == 0)
            return;
        var hint = Instantiate(template, canvas.transform.GetChild(0), false);
        hint.AddComponent<DeactiveOnTouchOrAfterSeconds>(d => d.duration = HintSeconds);
        hint.AddComponent<DestroyAfterSeconds>(d => d.seconds = HintSeconds);
    }
}

/// <summary>Removes its object after a time.</summary>
public class DestroyAfterSeconds : Component
{
    public float seconds = 1f;

    protected override void Start() => Destroy(gameObject, seconds);
}

/// <summary>The burst that marks an attach: it swells and fades out, then removes itself.</summary>
public class AttachBurst : Component, IUpdate
{
    public float seconds = 0.5f;
    private float age;

    public void Update()
    {
        age += Time.deltaTime;
        float t = Math.Clamp(age / seconds, 0f, 1f);
        transform.localScale = new System.Numerics.Vector3(0.04f + 0.12f * t);
        var r = GetComponent<Renderer>();
        if (r is not null)
        {
            var c = r.material.GetColor(Material.BaseColor);
            r.material.SetColor(Material.BaseColor, new Color(c.r, c.g, c.b, 1f - t));
        }
        if (age >= seconds)
            Destroy(gameObject);
    }
}
