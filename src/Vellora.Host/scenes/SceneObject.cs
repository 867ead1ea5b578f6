namespace Vellora.Host;

/// <summary>An object of a scene: a name, a tag, a layer, an active flag, a transform and components.</summary>
public sealed class SceneObject
{
    internal readonly List<Component> components = new();
    private bool activeSelf = true;

    private int layer;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    public Scene Scene { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics layer, 0 to 31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, $"{Path}: layer must be 0 to 31");
            layer = value;
            Scene.OnLayerChanged(this);
        }
    }

    public Transform Transform { get; }
    public IReadOnlyList<Component> Components => components;

    private bool isTemplate;
    private bool isDestroyed;
    // 0 not known, 1 active, -1 not: kept like a transform's world values, dropped for the object and
    // those below it when a flag of its own changes or it moves under another parent
    private sbyte activeInHierarchy;

    /// <summary>True for template objects: never active, never started; only copied.</summary>
    public bool IsTemplate
    {
        get => isTemplate;
        internal set { isTemplate = value; ActivationChanged(); }
    }
    public bool IsTemplateOrInsideOne => IsTemplate || (Transform.Parent?.SceneObject.IsTemplateOrInsideOne ?? false);

    /// <summary>Set once the object has been removed from its scene.</summary>
    public bool IsDestroyed
    {
        get => isDestroyed;
        internal set { isDestroyed = value; ActivationChanged(); }
    }

    /// <summary>Kept until the pending add is applied between phases; lookups skip it until then.</summary>
    internal bool IsPending { get; set; }

    public bool ActiveSelf => activeSelf;

    /// <summary>Own flag and every parent's; templates and destroyed objects are never active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (activeInHierarchy == 0)
            {
                bool active = activeSelf && !isTemplate && !isDestroyed && (Transform.Parent?.SceneObject.ActiveInHierarchy ?? true);
                activeInHierarchy = active ? (sbyte)1 : (sbyte)-1;
            }
            return activeInHierarchy > 0;
        }
    }

    /// <summary>The object's own flags or its parent changed: what is known of it and below it is dropped.</summary>
    internal void ActivationChanged()
    {
        activeInHierarchy = 0;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.ForgetActivation();
    }

    private void ForgetActivation()
    {
        // nothing below an object not known was worked out through it
        if (activeInHierarchy == 0) return;
        ActivationChanged();
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        ActivationChanged();
        Scene.OnActivationChanged(this);
    }

    /// <summary>Slash-separated names from the scene root, as scene files write references.</summary>
    public string Path => Transform.Parent is { } p ? p.SceneObject.Path + "/" + Name : Name;

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c)) return c;
        return null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in components)
            if (c is T t) into.Add(t);
    }

    /// <summary>The first component of a kind on this object or any descendant (inactive ones included).</summary>
    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>();
            if (found != null) return found;
        }
        return null;
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    // whether a started component here handles contact reports: asked for both sides of every touching pair
    // in every step, so it is kept until a component is added or starts
    private sbyte contactListener;

    internal bool HasContactListener
    {
        get
        {
            if (contactListener == 0)
            {
                bool hears = false;
                for (int i = 0; i < components.Count && !hears; i++)
                    hears = components[i].Started && (Scene.CallbacksOf(components[i]) & Component.CallbacksContact) != 0;
                contactListener = hears ? (sbyte)1 : (sbyte)-1;
            }
            return contactListener > 0;
        }
    }

    internal void ForgetListeners() => contactListener = 0;

    public Component AddComponent(Component component)
    {
        if (component.SceneObject != null) throw new InvalidOperationException("component already belongs to an object");
        component.Attach(this);
        components.Add(component);
        ForgetListeners();
        Scene.OnComponentAdded(component);
        return component;
    }

    public override string ToString() => Path;
}
