using System.Numerics;

namespace Torvane.Platform.Scene;

/// <summary>
/// A thing in the scene: a name, a tag, a layer (0..31), an active flag, a <see cref="Transform"/>
/// in a hierarchy and a list of <see cref="Behaviour"/> components. Create objects with
/// <see cref="Engine.CreateObject"/>; destroy them with <see cref="Destroy"/> (deferred to the
/// end of the frame).
/// </summary>
public sealed class SceneObject
{
    /// <summary>The tag of an object that has not been given one.</summary>
    public const string Untagged = "Untagged";

    private readonly List<Behaviour> _components = new();
    private int _layer;
    private bool _activeSelf = true;

    internal SceneObject(Engine engine, string name)
    {
        Engine = engine;
        Name = name;
        Transform = new Transform(this);
    }

    /// <summary>The engine this object belongs to.</summary>
    public Engine Engine { get; }

    /// <summary>The object's name, used by path lookups.</summary>
    public string Name { get; set; }

    /// <summary>The object's tag, compared by triggers and lookups; <see cref="Untagged"/> by
    /// default.</summary>
    public string Tag { get; set; } = Untagged;

    /// <summary>Physics and camera layer, 0..31. Default 0.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is outside 0..31.</exception>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is 0..31.");
            _layer = value;
        }
    }

    /// <summary>Where the object is: position, rotation and scale, local and world.</summary>
    public Transform Transform { get; }

    /// <summary>The parent object, or <c>null</c> for a scene root.</summary>
    public SceneObject? Parent => Transform.Parent?.Object;

    /// <summary>The top of this object's hierarchy (itself when it has no parent).</summary>
    public SceneObject Root
    {
        get
        {
            var t = Transform;
            while (t.Parent != null) t = t.Parent;
            return t.Object;
        }
    }

    /// <summary>This object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active: only then do its components run.</summary>
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>Set by <see cref="Destroy"/>; the object leaves the scene at the end of the frame.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Kept when another scene is loaded (service managers).</summary>
    public bool SurvivesSceneLoads { get; private set; }

    /// <summary>The components attached to this object, in the order they were added (destroyed ones until
    /// the end of the frame).</summary>
    public ListView<Behaviour> Components => new(_components);

    internal List<Behaviour> ComponentList => _components;

    /// <summary>True when the object's tag is <paramref name="tag"/> (ordinal comparison).</summary>
    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>The object's name.</summary>
    public override string ToString() => Name;

    /// <summary>Keeps this object (a root) alive across scene loads.</summary>
    public void KeepAcrossSceneLoads()
    {
        if (Parent != null) Transform.SetParent(null);
        SurvivesSceneLoads = true;
    }

    /// <summary>Adds a component; it is created (and enabled) at once when the object is active.</summary>
    /// <exception cref="InvalidOperationException">The object is destroyed.</exception>
    public T AddComponent<T>() where T : Behaviour, new() => (T)Attach(new T());

    /// <summary>Adds a component of a type known only at run time (data-driven scenes).</summary>
    /// <exception cref="ArgumentException"><paramref name="type"/> is not a concrete
    /// <see cref="Behaviour"/> type.</exception>
    /// <exception cref="InvalidOperationException">The object is destroyed.</exception>
    public Behaviour AddComponent(Type type)
    {
        if (!typeof(Behaviour).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        return Attach((Behaviour)Activator.CreateInstance(type)!);
    }

    private Behaviour Attach(Behaviour component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed.");
        component.Bind(this);
        _components.Add(component);
        if (ActiveInHierarchy) component.Activate();
        return component;
    }

    internal void RemoveComponent(Behaviour component) => _components.Remove(component);

    /// <summary>The first component of type <typeparamref name="T"/> on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed) return t;
        }
        return null;
    }

    /// <summary>Gets the first component of type <typeparamref name="T"/> on this object.</summary>
    /// <param name="component">The component, or <c>null</c> when there is none.</param>
    /// <returns>True when there is one.</returns>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>The first component on this object that is a <paramref name="type"/> (or derives from it),
    /// or <c>null</c>.</summary>
    public Behaviour? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        }
        return null;
    }

    /// <summary>Depth-first search of this object and its descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.Object.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> on this object and below, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Adds every component of type <typeparamref name="T"/> on this object and below, depth
    /// first, to <paramref name="into"/> without allocating a list.</summary>
    /// <param name="into">The list to add to; it is not cleared.</param>
    /// <param name="includeInactive">Also search inactive objects; false by default.</param>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed) into.Add(t);
        }
        foreach (var child in Transform.Children) child.Object.GetComponentsInChildren(into, includeInactive);
    }

    /// <summary>This object's component of type <typeparamref name="T"/>, else the nearest ancestor's.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>A descendant by "/"-separated path of names, active or not.</summary>
    public SceneObject? Find(string path) => Transform.Find(path)?.Object;

    /// <summary>The path of names from the scene root ("BikeCanvas/Tachometer/Needle").</summary>
    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;

    /// <summary>Re-parents this object under <paramref name="parent"/>, or makes it a root when
    /// <c>null</c>.</summary>
    /// <param name="parent">The new parent.</param>
    /// <param name="keepWorld">Keep the world position, rotation and scale (true, the default) or keep the
    /// local ones.</param>
    /// <exception cref="InvalidOperationException"><paramref name="parent"/> is this object or one of its
    /// descendants.</exception>
    public void SetParent(SceneObject? parent, bool keepWorld = true) => Transform.SetParent(parent?.Transform, keepWorld);

    /// <summary>Shows or hides the object; components of it and its subtree are enabled or disabled.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshActivation();
    }

    /// <summary>Removes the object (and its subtree) at the end of the frame.</summary>
    public void Destroy() => Engine.Destroy(this);

    /// <summary>Position shortcut: world position of the transform.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    internal void DetachFromParent()
    {
        if (Transform.Parent != null) Transform.Parent.RemoveChild(Transform);
        else Engine.RemoveRoot(this);
        Transform.ClearParent();
    }

    internal void AttachedToParent()
    {
        if (Transform.Parent == null) Engine.AddRoot(this);
        RefreshActivation();
    }

    /// <summary>Recomputes <see cref="ActiveInHierarchy"/> here and below, running enable/disable as it changes.</summary>
    internal void RefreshActivation()
    {
        bool should = _activeSelf && !IsDestroyed && (Parent == null || Parent.ActiveInHierarchy);
        if (should == ActiveInHierarchy)
        {
            return;
        }
        ActiveInHierarchy = should;
        // Copies: an enable callback may add components or children.
        using (var components = new Snapshot<Behaviour>(_components))
        {
            foreach (var c in components.Items)
            {
                if (!should) c.Deactivate();
                else if (ActiveInHierarchy) c.Activate();
            }
        }
        using var children = new Snapshot<Transform>(Transform.ChildList);
        foreach (var child in children.Items) child.Object.RefreshActivation();
    }
}
