using Mergefield.Engine.Audio;
using Mergefield.Engine.Input;
using Mergefield.Engine.Mathematics;
using Mergefield.Engine.Physics;
using Mergefield.Engine.Platform;
using Mergefield.Engine.Rendering;
using Mergefield.Engine.Scenes;
using Mergefield.Engine.Services;
using Mergefield.Engine.Storage;
using Mergefield.Engine.Timing;
using Mergefield.Engine.Tweening;
using Mergefield.Engine.UI;

namespace Mergefield.Engine.Hosting;

/// <summary>
/// One running world: scenes, clocks, routines, tweens, physics, input, interface, audio and the platform seams.
/// The rules its parts keep among themselves (what invalidates what, what a clip may read, what a behaviour may do
/// while contacts are told) are written once, in EngineRules.md beside this file.
/// </summary>
public sealed class World
{
    public World(WorldOptions options)
    {
        Log = options.Log ?? new Log();
        Time = new GameTime();
        Watchers = new WorldWatchers();
        Lifecycle = new Lifecycle(this);
        Scenes = new SceneManager(this);
        Routines = new RoutineScheduler(this);
        Tweens = new TweenRunner(this);
        Physics = new PhysicsWorld(this);
        Input = new Pointer(options.PointerSource ?? new ScriptedPointer());
        Ui = new UiSystem(this);
        Audio = new AudioSystem(options.AudioOutput ?? new RecordingAudioOutput(), options.Seed);
        Prefs = options.Prefs ?? new MemoryPreferenceStore();
        Random = new GameRandom(options.Seed);
        Device = options.Device ?? new DeviceInfo();
        AppState = new AppStateNotifier();
        Haptics = new Haptics();
        Urls = options.Urls ?? new RecordingUrlOpener();
        Screen = new ScreenInfo(options.ScreenWidth, options.ScreenHeight);
        Rendering = new RenderRegistry();
        RethrowExceptions = options.RethrowExceptions;
        // Last: the services factory is handed a finished world.
        Services = options.Services ?? options.ServicesFactory?.Invoke(this) ?? ServiceSet.CreateFakes(this);
    }

    public GameTime Time { get; }
    /// <summary>The caches that hear of a change of the tree's shape anywhere in this world (EngineRules.md).</summary>
    internal WorldWatchers Watchers { get; }
    public Lifecycle Lifecycle { get; }
    public SceneManager Scenes { get; }
    public RoutineScheduler Routines { get; }
    public TweenRunner Tweens { get; }
    public PhysicsWorld Physics { get; }
    public Pointer Input { get; }
    public UiSystem Ui { get; }
    public AudioSystem Audio { get; }
    public IPreferenceStore Prefs { get; }
    public GameRandom Random { get; }
    public DeviceInfo Device { get; }
    public AppStateNotifier AppState { get; }
    public Haptics Haptics { get; }
    public IUrlOpener Urls { get; }
    public Log Log { get; }
    public ServiceSet Services { get; }
    public ScreenInfo Screen { get; }
    public RenderRegistry Rendering { get; }
    public MainThreadQueue MainThread { get; } = new();

    /// <summary>Poses the animators sampled, kept for the next that plays the same clip at the same time.</summary>
    internal Animation.PoseMemo Poses { get; } = new();

    /// <summary>Tests want a failing behaviour to fail the test; the window logs and goes on.</summary>
    public bool RethrowExceptions { get; set; }

    /// <summary>
    /// The one guard around game code that the engine calls: <c>catch (Exception e) when (world.Contains(e))</c>.
    /// In the window the fault is logged and the frame goes on; in tests it is not caught, so the test fails.
    /// </summary>
    public bool Contains(Exception e)
    {
        if (RethrowExceptions) return false;
        Log.Exception(e);
        return true;
    }

    public Camera? MainCamera => Rendering.MainCamera;

    public GameObject CreateObject(string name, Transform? parent = null) => new(this, name, parent);

    /// <summary>Copies a live object tree under a parent; references inside the tree point to the copies.</summary>
    public GameObject Clone(GameObject original, Transform? parent = null) => ObjectCloner.Clone(this, original, parent);

    public void DontDestroyOnLoad(GameObject go) => Scenes.DontDestroyOnLoad(go);

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Scenes.FindObjectOfType<T>(includeInactive);
}

/// <summary>What a host plugs into a world; anything left out gets its headless stand-in.</summary>
public sealed class WorldOptions
{
    public int Seed { get; init; } = 1;
    public IPreferenceStore? Prefs { get; init; }
    public IPointerSource? PointerSource { get; init; }
    public IAudioOutput? AudioOutput { get; init; }
    public DeviceInfo? Device { get; init; }
    public IUrlOpener? Urls { get; init; }
    public ServiceSet? Services { get; init; }
    /// <summary>Builds the services for the new world (the desktop's need the world's log, clock and random numbers).</summary>
    public Func<World, ServiceSet>? ServicesFactory { get; init; }
    public Log? Log { get; init; }
    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;
    public bool RethrowExceptions { get; init; }
}

/// <summary>The size of the window's drawing area in pixels.</summary>
public sealed class ScreenInfo
{
    public ScreenInfo(int width, int height) => Resize(width, height);
    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Raised after the size changes (not when it is set to the size it has).</summary>
    public event Action? Resized;

    public void Resize(int w, int h)
    {
        w = Math.Max(1, w);
        h = Math.Max(1, h);
        if (w == Width && h == Height) return;
        Width = w;
        Height = h;
        Resized?.Invoke();
    }
}
