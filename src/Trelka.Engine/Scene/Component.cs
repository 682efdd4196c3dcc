using System.Collections;

namespace Trelka.Engine;

/// <summary>
/// A piece of behaviour on a scene object. Every lifecycle method is a virtual no-op; the engine
/// calls them in this order:
/// <list type="number">
/// <item><c>Awake</c> once, when the component exists on an active object of a stage (after the
/// settings given to AddComponent, after a stage's build, after an instantiated copy is complete).</item>
/// <item><c>OnEnable</c> right after Awake and whenever it becomes enabled and active again.</item>
/// <item><c>Start</c> once, before the first <c>Update</c>, in the frame's start step.</item>
/// <item>Each frame: trigger contacts, then the per-frame steps a component asks for by implementing
/// <see cref="IUpdate"/>, <see cref="ILateUpdate"/> or <see cref="IEndOfFrame"/>, in the order the
/// stage's table gives for each type.</item>
/// <item><c>OnDisable</c> when disabled, deactivated or destroyed; <c>OnDestroy</c> last.</item>
/// </list>
/// <c>OnApplicationFocus</c> and <c>OnApplicationQuit</c> reach every live component.
/// </summary>
public abstract class Component : EngineObject
{
    private bool enabledFlag = true;
    internal bool awoken;
    internal bool started;
    internal bool enableCalled;
    internal long creationIndex;

    public SceneObject gameObject { get; internal set; } = null!;

    public Transform transform => gameObject.transform;

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    public override string name
    {
        get => gameObject is null ? base.name : gameObject.name;
        set
        {
            base.name = value;
            if (gameObject is not null && gameObject.name != value)
                gameObject.name = value;
        }
    }

    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value)
                return;
            enabledFlag = value;
            Runtime.Current.RefreshEnabled(this);
        }
    }

    internal void SetEnabledSilently(bool value) => enabledFlag = value;

    public bool isActiveAndEnabled => enabledFlag && awoken && !destroyed && gameObject.activeInHierarchy;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public Component? GetComponent(Type type) => gameObject.GetComponent(type);

    public List<T> GetComponents<T>() where T : class => gameObject.GetComponents<T>();

    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => transform.GetComponentInParent<T>(includeInactive);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => transform.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => transform.GetComponentsInChildren<T>(includeInactive);

    public bool CompareTag(string other) => gameObject.tag == other;

    /// <summary>
    /// Runs a timed sequence owned by this component: it runs at once up to its first wait and stops
    /// when the component is destroyed or its object is deactivated.
    /// </summary>
    public Sequence StartSequence(IEnumerator routine) => Runtime.Current.Sequences.Start(this, routine);

    public void StopSequence(Sequence? sequence) => sequence?.Stop();

    public void StopAllSequences() => Runtime.Current.Sequences.StopAll(this);

    /// <summary>After a copy's fields were taken from the original, before its Awake: copy what the copy must own.</summary>
    protected virtual void OnCloned(Component original)
    {
    }

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    protected virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    protected virtual void OnApplicationQuit()
    {
    }

    protected virtual void OnTriggerEnter(TriggerContact contact)
    {
    }

    protected virtual void OnTriggerStay(TriggerContact contact)
    {
    }

    protected virtual void OnTriggerExit(TriggerContact contact)
    {
    }

    // The runtime calls the lifecycle through these, so subclasses in any assembly override with plain 'protected'.
    internal void CallOnCloned(Component original) => OnCloned(original);
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnApplicationFocus(bool hasFocus) => OnApplicationFocus(hasFocus);
    internal void CallOnApplicationQuit() => OnApplicationQuit();
    internal void CallOnTriggerEnter(TriggerContact contact) => OnTriggerEnter(contact);
    internal void CallOnTriggerStay(TriggerContact contact) => OnTriggerStay(contact);
    internal void CallOnTriggerExit(TriggerContact contact) => OnTriggerExit(contact);
}
