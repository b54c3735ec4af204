using System.Numerics;
using Mergefield.Engine.Hosting;

namespace Mergefield.Engine.Scenes;

/// <summary>A named object in a scene: a transform, a tag, a layer, an active flag and components.</summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    internal bool ActiveInHierarchyCache = true;
    /// <summary>The callbacks any behaviour ever added here overrides: an object with none of a kind hears none.</summary>
    internal BehaviourHooks.Hook BehaviourHooks;
    internal bool PendingDestroy;
    /// <summary>Moves on whenever the component list changes or a behaviour on it registers its callbacks.</summary>
    internal int ComponentsVersion;
    // Where in the component list the behaviours that hear contacts sit; kept only on objects that have one.
    private List<int>? _contactListeners;
    internal bool Removed;

    public GameObject(World world, string name = "GameObject", Transform? parent = null)
    {
        World = world;
        this.Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        Scene = world.Scenes.SceneForNewObjects;
        Scene.AddRoot(this);
        ActiveInHierarchyCache = true;
        if (parent is not null) Transform.SetParent(parent, false);
        world.Lifecycle.ObjectCreated(this);
    }

    public World World { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }
    public Scene Scene { get; internal set; }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => ActiveInHierarchyCache && !Removed;

    /// <summary>False once the object has been removed at the end of the frame in which it was destroyed.</summary>
    public bool IsAlive => !Removed;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The components as the list itself: walks that run every frame index it without an interface call.</summary>
    internal List<Component> ComponentList => _components;

    /// <summary>
    /// The places in <see cref="ComponentList"/> of the behaviours whose callbacks include a contact one, in list
    /// order; null when none ever registered here. Good while <see cref="ComponentsVersion"/> stands (Hosting/EngineRules.md, rule 13).
    /// </summary>
    internal List<int>? ContactListeners => _contactListeners;

    /// <summary>The component list changed, or a behaviour on it registered: the contact listeners are found again.</summary>
    internal void ComponentsChanged()
    {
        ComponentsVersion++;
        if ((BehaviourHooks & Scenes.BehaviourHooks.Hook.Contacts) == 0) return;
        var listeners = _contactListeners ??= new List<int>();
        listeners.Clear();
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is Behaviour b && (b.Hooks & Scenes.BehaviourHooks.Hook.Contacts) != 0) listeners.Add(i);
    }

    public bool CompareTag(string t) => Tag == t;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || Removed) return;
        _activeSelf = value;
        World.Lifecycle.RefreshActive(this);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component is Transform) throw new InvalidOperationException("An object has exactly one transform.");
        component.Attach(this);
        _components.Add(component);
        ComponentsChanged();
        World.Lifecycle.ComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].Destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].Destroyed) results.Add(t);
    }

    /// <summary>The component on this object or the nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Depth-first search of this object and its descendants, in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (c is not null) return c;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            children[i].GameObject.GetComponentsInChildren(results, includeInactive);
    }

    internal void RemoveComponentEntry(Component c)
    {
        _components.Remove(c);
        ComponentsChanged();
    }

    internal void AddClonedComponent(Component c)
    {
        c.Attach(this);
        _components.Add(c);
        ComponentsChanged();
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj is null || obj.Removed) return;
        obj.World.Lifecycle.Destroy(obj);
    }

    /// <summary>Destroys one component at the end of the frame; destroying a transform destroys its object.</summary>
    public static void Destroy(Component? c)
    {
        if (c is null || !c.IsAlive) return;
        if (c is Transform t) Destroy(t.GameObject);
        else c.World.Lifecycle.Destroy(c);
    }

    public static bool Alive(GameObject? obj) => obj is { IsAlive: true };

    public override string ToString() => Name;

    /// <summary>Creates an object at a world position, optionally under a parent.</summary>
    public static GameObject Create(World world, string name, Vector3 position, Transform? parent = null)
    {
        var go = new GameObject(world, name, parent);
        go.Transform.Position = position;
        return go;
    }
}
