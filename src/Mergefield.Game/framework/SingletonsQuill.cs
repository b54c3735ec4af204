using Mergefield.Engine.Scenes;
using Mergefield.Game.Framework;

namespace QuillSDK.Singleton;

/// <summary>
/// A component found or created on demand: the lookup searches the loaded scenes and, if there is no T, makes a new
/// object with one. The most recently created T wins; earlier ones stay.
/// </summary>
public abstract class QSDK_Singleton<T> : Behaviour where T : Behaviour, new()
{
    private static readonly WorldStatic<T?> Shared = new();

    protected static T? _instance { get => Shared.Value; set => Shared.Value = value; }

    public static T Instance
    {
        get
        {
            if (!Component.Alive(_instance))
            {
                var world = GameWorld.Require();
                _instance = world.FindObjectOfType<T>() ?? world.CreateObject("GameObject").AddComponent<T>();
            }
            return _instance!;
        }
    }

    /// <summary>Derived classes that add their own creation step call this first.</summary>
    protected override void Awake() => _instance = (T)(object)this;
}

/// <summary>
/// As <see cref="QSDK_Singleton{T}"/>, but the first T survives scene changes and a later one removes its own
/// object at the end of the frame (so the rest of its creation step still runs).
/// </summary>
public abstract class QSDK_PersistentSingleton<T> : Behaviour where T : Behaviour, new()
{
    private static readonly WorldStatic<T?> Shared = new();

    protected static T? _instance { get => Shared.Value; set => Shared.Value = value; }

    public static T Instance
    {
        get
        {
            if (!Component.Alive(_instance))
            {
                var world = GameWorld.Require();
                _instance = world.FindObjectOfType<T>() ?? world.CreateObject("GameObject").AddComponent<T>();
            }
            return _instance!;
        }
    }

    /// <summary>Derived classes that add their own creation step call this first.</summary>
    protected override void Awake()
    {
        // The lookup may have stored this component already (created inside a scene build, awake later).
        if (!Component.Alive(_instance) || ReferenceEquals(_instance, this))
        {
            _instance = (T)(object)this;
            World.DontDestroyOnLoad(GameObject);
        }
        else if (!ReferenceEquals(_instance, this))
        {
            GameObject.Destroy(GameObject);
        }
    }
}
