using Mergefield.Engine.Hosting;

namespace Mergefield.Engine.Scenes;

/// <summary>Anything attached to a <see cref="Scenes.GameObject"/>. A destroyed component counts as none: test <see cref="IsAlive"/>.</summary>
public abstract class Component
{
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached to an object.");
    public Transform Transform => GameObject.Transform;
    public World World => GameObject.World;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;

    /// <summary>False once the component or its object has been destroyed.</summary>
    public bool IsAlive => !Destroyed && _gameObject is { IsAlive: true };

    internal bool Destroyed { get; set; }

    internal void Attach(GameObject owner) => _gameObject = owner;

    /// <summary>This component came, went, was enabled or disabled, or changed a setting others lay out by: its object's watchers hear it.</summary>
    internal void NoteChanged() => _gameObject?.Transform.ComponentsChanged();

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Called on a clone right after its fields were copied; lets a component reset state it must not share.</summary>
    protected internal virtual void OnCloned() { }

    /// <summary>Engine hook: the component joined a world (colliders, canvases and sources register here).</summary>
    protected internal virtual void OnAttachedToWorld() { }

    /// <summary>Engine hook: the component is being removed from its world for good.</summary>
    protected internal virtual void OnDetachedFromWorld() { }

    internal Component CloneShallow() => (Component)MemberwiseClone();

    /// <summary>True when the value is a live component or object; the one way to test "counts as none".</summary>
    public static bool Alive(Component? c) => c is not null && c.IsAlive;
}
