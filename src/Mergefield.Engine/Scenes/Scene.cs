using Mergefield.Engine.Hosting;

namespace Mergefield.Engine.Scenes;

/// <summary>A loaded scene: its root objects in creation order.</summary>
public sealed class Scene
{
    // Sized like the largest root list of the process (EngineRules.md, "Pools"): objects moved to the root (a thrown
    // projectile) find room.
    private static readonly HighWater s_roots = new();
    private readonly List<GameObject> _roots = HighWaterList.New<GameObject>(s_roots);

    internal Scene(int buildIndex, string name)
    {
        BuildIndex = buildIndex;
        this.Name = name;
    }

    public int BuildIndex { get; }
    public string Name { get; }
    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<GameObject> RootObjects => _roots;

    internal void AddRoot(GameObject go)
    {
        if (!_roots.Contains(go)) HighWaterList.Add(_roots, go, s_roots);
    }

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    internal int RootIndex(GameObject go) => _roots.IndexOf(go);

    public override string ToString() => $"{Name} ({BuildIndex})";
}
