using Mergefield.Engine.Scenes;

namespace Mergefield.Game.Framework;

/// <summary>One shared plain object per T, made on first use and kept for the life of the process (the world).</summary>
public abstract class Singleton<T> : EventClass<T> where T : class, new()
{
    private static readonly WorldStatic<T?> Shared = new();

    protected static T? instance { get => Shared.Value; set => Shared.Value = value; }

    public static T Instance => instance ??= new T();

    /// <summary>Nothing calls it; derived classes may.</summary>
    public virtual void Init() { }
}

/// <summary>
/// A component found on demand: the first lookup searches the loaded scenes for an active T (and may find none);
/// nothing is created. A T created while the reference is set removes its own object.
/// </summary>
public abstract class SingletonBehivour<T> : EventBehaviour where T : Behaviour
{
    private static readonly WorldStatic<T?> Shared = new();

    protected static T? instance { get => Shared.Value; set => Shared.Value = value; }

    public static T? Instance
    {
        get
        {
            if (!Component.Alive(instance)) instance = GameWorld.Require().FindObjectOfType<T>();
            return instance;
        }
    }

    protected sealed override void Awake()
    {
        if (Component.Alive(instance) && !ReferenceEquals(instance, this)) GameObject.Destroy(GameObject);
    }
}

/// <summary>The first T survives scene changes; later ones remove their own object. No lookup: read the field.</summary>
public abstract class SingletonDontDestroy<T> : EventBehaviour where T : Behaviour
{
    private static readonly WorldStatic<T?> Shared = new();

    public static T? Instance { get => Shared.Value; set => Shared.Value = value; }

    protected sealed override void Awake()
    {
        if (Component.Alive(Instance) && !ReferenceEquals(Instance, this))
        {
            GameObject.Destroy(GameObject);
            return;
        }
        Instance = (T)(object)this;
        World.DontDestroyOnLoad(GameObject);
    }
}
