namespace Mergefield.Engine.Scenes;

/// <summary>What changed on a transform or its object, as a transform raises it to those who watch it.</summary>
[Flags]
public enum Change : byte
{
    None = 0,
    Position = 1,
    Rotation = 2,
    Scale = 4,
    /// <summary>The transform moved to another parent, or left the scene for good.</summary>
    Parent = 8,
    /// <summary>A child came or went, the child order changed, or a child turned active or inactive in the hierarchy.</summary>
    Children = 16,
    /// <summary>A component was added, removed, enabled or disabled, or changed a setting of its own that others lay out by.</summary>
    Components = 32,
    /// <summary>The object turned active or inactive in the hierarchy.</summary>
    Activation = 64,

    Moves = Position | Rotation | Scale,
    /// <summary>The changes a world watcher hears: the shape of the tree, never a move.</summary>
    Tree = Parent | Children | Components | Activation,
}

/// <summary>
/// A cache that depends on transforms: it watches the changes it needs, on one transform
/// (<see cref="Transform.Watch"/>) or anywhere in the world (<see cref="WorldWatchers"/>), and decides for itself what
/// the news means. The rules every cache keeps are in Hosting/EngineRules.md.
/// </summary>
internal interface IChangeWatcher
{
    /// <summary>Something this watcher asked for changed on <paramref name="where"/>. Marks its cache out of date; never changes the scene.</summary>
    void Changed(Transform where, Change what);
}

/// <summary>
/// The watchers that hear a change of the tree's shape anywhere in one world (<see cref="Change.Tree"/>): a parent, a
/// child list, a component list, an activation. Moves are told only to the watchers of the transform that moved.
/// </summary>
internal sealed class WorldWatchers
{
    private readonly List<(IChangeWatcher Watcher, Change Mask)> _watchers = new();
    private Change _mask;

    /// <summary>Tells <paramref name="watcher"/> of every change in <paramref name="mask"/> (tree changes only) from now on.</summary>
    public void Watch(IChangeWatcher watcher, Change mask)
    {
        mask &= Change.Tree;
        _watchers.Add((watcher, mask));
        _mask |= mask;
    }

    internal void Raise(Transform where, Change what)
    {
        if ((_mask & what) == 0) return;
        for (int i = 0; i < _watchers.Count; i++)
        {
            var (watcher, mask) = _watchers[i];
            if ((mask & what) != 0) watcher.Changed(where, what & mask);
        }
    }
}
