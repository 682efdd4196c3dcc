namespace Trelka.Engine;

/// <summary>
/// A named object of a stage: a transform, a tag, a layer, an active flag and components.
/// An object made with <see cref="CreateTemplate"/> belongs to no stage: its components get no
/// lifecycle calls until a copy of it is instantiated into a stage.
/// </summary>
public sealed class SceneObject : EngineObject
{
    public const string Untagged = "Untagged";

    internal readonly List<Component> components = new();
    private bool activeSelfFlag = true;
    internal bool activeInHierarchyFlag;

    public string tag = Untagged;
    public int layer;

    public Transform transform { get; }

    /// <summary>The stage the object lives in; null for a template.</summary>
    public Stage? stage { get; internal set; }

    public bool IsTemplate => stage is null;

    /// <summary>Makes an active root object in the current stage.</summary>
    public SceneObject(string name = "New Object") : this(name, Runtime.Current.ActiveStage)
    {
    }

    internal SceneObject(string name, Stage? stage)
    {
        this.name = name;
        this.stage = stage;
        transform = new Transform();
        transform.gameObject = this;
        transform.name = name;
        components.Add(transform);
        activeInHierarchyFlag = true;
        stage?.AddRoot(transform);
        Runtime.Current.Register(transform);
    }

    /// <summary>Makes a root object outside every stage, to be copied with Instantiate.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, (Stage?)null);

    public override string name
    {
        get => base.name;
        set
        {
            base.name = value;
            if (transform is not null)
                transform.name = base.name;
        }
    }

    public bool activeSelf => activeSelfFlag;

    public bool activeInHierarchy => activeInHierarchyFlag && !destroyed;

    public void SetActive(bool value)
    {
        if (activeSelfFlag == value)
            return;
        activeSelfFlag = value;
        Runtime.Current.RefreshActivation(transform);
    }

    public bool CompareTag(string other) => tag == other;

    internal void SetActiveSilently(bool value) => activeSelfFlag = value;

    public T AddComponent<T>() where T : Component, new() => AddComponent<T>(null);

    /// <summary>Adds a component whose settings are filled in before its creation step runs.</summary>
    public T AddComponent<T>(Action<T>? configure) where T : Component, new()
    {
        var c = new T();
        Attach(c);
        configure?.Invoke(c);
        Runtime.Current.OnComponentAdded(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} is not a component that can be added", nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        Attach(c);
        Runtime.Current.OnComponentAdded(c);
        return c;
    }

    internal void Attach(Component c)
    {
        if (c is Transform)
            throw new InvalidOperationException("An object has exactly one transform.");
        c.gameObject = this;
        c.name = name;
        components.Add(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed)
                return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.destroyed)
                return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.destroyed)
                list.Add(t);
        return list;
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => transform.GetComponentInParent<T>(includeInactive);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => transform.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => transform.GetComponentsInChildren<T>(includeInactive);

    /// <summary>An active object of the running stages with this exact name, in walk order.</summary>
    public static SceneObject? Find(string name)
    {
        foreach (var t in Runtime.Current.WalkTransforms(includeInactive: false))
            if (t.gameObject.name == name)
                return t.gameObject;
        return null;
    }

    public static SceneObject? FindWithTag(string tag)
    {
        foreach (var t in Runtime.Current.WalkTransforms(includeInactive: false))
            if (t.gameObject.tag == tag)
                return t.gameObject;
        return null;
    }

    public static List<SceneObject> FindObjectsWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var t in Runtime.Current.WalkTransforms(includeInactive: false))
            if (t.gameObject.tag == tag)
                list.Add(t.gameObject);
        return list;
    }
}
