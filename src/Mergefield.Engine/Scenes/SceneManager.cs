using Mergefield.Engine.Hosting;

namespace Mergefield.Engine.Scenes;

/// <summary>
/// Scenes by build index, each made by a builder. A load, immediate or in the background, swaps scenes in the
/// scene phase of a frame: every object of the old scene is removed, objects kept across loads stay.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly Dictionary<int, (string Name, Action<World, Scene> Build)> _builders = new();
    private readonly List<SceneLoadOperation> _operations = new();
    private Scene? _building;

    internal SceneManager(World world)
    {
        _world = world;
        ActiveScene = new Scene(-1, "Untitled");
        PersistentScene = new Scene(-1, "DontDestroyOnLoad");
    }

    public Scene ActiveScene { get; private set; }

    /// <summary>Holds the objects kept across scene changes.</summary>
    public Scene PersistentScene { get; }

    /// <summary>Seconds of real time a background load takes to reach 90%.</summary>
    public float BackgroundLoadSeconds { get; set; } = 0.5f;

    public event Action<Scene>? SceneLoaded;

    internal Scene SceneForNewObjects => _building ?? ActiveScene;

    /// <summary>
    /// True when the next scene phase swaps scenes: a load started now, or a background load at 90% whose activation
    /// is allowed. That step builds a whole scene, so a window can plan for a long step. A background load allowed
    /// before it reaches 90% swaps in the step it gets there, which is not foretold here.
    /// </summary>
    public bool ActivationDue
    {
        get
        {
            for (int i = 0; i < _operations.Count; i++)
            {
                var op = _operations[i];
                if (op.AllowSceneActivation && (op.Immediate || op.Progress >= 0.9f)) return true;
            }
            return false;
        }
    }

    public void Register(int buildIndex, string name, Action<World, Scene> build) => _builders[buildIndex] = (name, build);

    public bool HasScene(int buildIndex) => _builders.ContainsKey(buildIndex);

    /// <summary>Loads a scene in the scene phase of the next frame.</summary>
    public void LoadScene(int buildIndex)
    {
        Check(buildIndex);
        _operations.Add(new SceneLoadOperation(buildIndex, immediate: true));
    }

    /// <summary>Starts a background load; the swap waits for <see cref="SceneLoadOperation.AllowSceneActivation"/>.</summary>
    public SceneLoadOperation LoadSceneAsync(int buildIndex)
    {
        Check(buildIndex);
        var op = new SceneLoadOperation(buildIndex, immediate: false);
        _operations.Add(op);
        return op;
    }

    /// <summary>Builds and activates a scene now; used by hosts to open the first scene.</summary>
    public void LoadSceneNow(int buildIndex)
    {
        Check(buildIndex);
        Swap(buildIndex);
    }

    public void DontDestroyOnLoad(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        if (root.Scene == PersistentScene) return;
        root.Scene.RemoveRoot(root);
        MoveTree(root, PersistentScene);
        PersistentScene.AddRoot(root);
    }

    internal void MoveTree(GameObject go, Scene scene)
    {
        go.Scene = scene;
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) MoveTree(t.GetChild(i).GameObject, scene);
    }

    /// <summary>Scene phase of a frame: background loads progress, an allowed activation swaps the scenes.</summary>
    internal void Process(float unscaledDelta)
    {
        for (int i = 0; i < _operations.Count; i++)
        {
            var op = _operations[i];
            if (!op.Immediate)
            {
                op.Elapsed += unscaledDelta;
                float p = BackgroundLoadSeconds <= 0 ? 0.9f : MathF.Min(0.9f, op.Elapsed / BackgroundLoadSeconds * 0.9f);
                op.Progress = p;
                if (p < 0.9f || !op.AllowSceneActivation) continue;
            }
            _operations.RemoveAt(i);
            Swap(op.BuildIndex);
            op.Progress = 1f;
            op.IsDone = true;
            return; // one swap per frame
        }
    }

    private void Swap(int buildIndex)
    {
        var old = ActiveScene;
        var roots = old.RootObjects;
        while (roots.Count > 0) _world.Lifecycle.RemoveNow(roots[^1]);
        old.IsLoaded = false;

        var (name, build) = _builders[buildIndex];
        var scene = new Scene(buildIndex, name);
        ActiveScene = scene;
        _building = scene;
        try
        {
            using (_world.Lifecycle.Batch()) build(_world, scene);
        }
        finally
        {
            _building = null;
        }
        SceneLoaded?.Invoke(scene);
    }

    private void Check(int buildIndex)
    {
        if (!_builders.ContainsKey(buildIndex))
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, "No scene has this build index.");
    }

    /// <summary>The first component of a type in the loaded scenes (kept objects first), active objects only unless asked.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var found = Find<T>(PersistentScene, includeInactive);
        return found ?? Find<T>(ActiveScene, includeInactive);
    }

    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (var s in new[] { PersistentScene, ActiveScene })
            foreach (var r in s.RootObjects) r.GetComponentsInChildren(results, includeInactive);
    }

    private static T? Find<T>(Scene scene, bool includeInactive) where T : class
    {
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++)
        {
            var c = roots[i].GetComponentInChildren<T>(includeInactive);
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>The first object with a name among the roots and their descendants.</summary>
    public GameObject? Find(string name)
    {
        foreach (var s in new[] { ActiveScene, PersistentScene })
            foreach (var r in s.RootObjects)
            {
                if (r.Name == name && r.ActiveInHierarchy) return r;
                var t = r.Transform.Find(name);
                if (t is not null && t.GameObject.ActiveInHierarchy) return t.GameObject;
            }
        return null;
    }
}

/// <summary>A scene load in progress.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(int buildIndex, bool immediate)
    {
        BuildIndex = buildIndex;
        Immediate = immediate;
        AllowSceneActivation = immediate;
    }

    internal int BuildIndex { get; }
    internal bool Immediate { get; }
    internal float Elapsed { get; set; }

    /// <summary>0 to 1; a held background load stops at 0.9 until activation is allowed.</summary>
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public bool AllowSceneActivation { get; set; }
}
