using Mergefield.Engine.Scenes;
using Mergefield.Engine.Tweening;

namespace Mergefield.Game.Combat;

/// <summary>
/// The end of a pop-up star or a coin text: shrinks its object to nothing, then switches it off. Its calls are made
/// once per object: the shrink starts between the fight's moments, in frames that allocate nothing.
/// </summary>
public sealed class ShrinkAway : Component
{
    /// <summary>Seconds the shrink takes.</summary>
    public float seconds = 1f;

    private Action? _shrink, _hide;

    public ShrinkAway() => MakeCalls();

    private void MakeCalls()
    {
        _shrink = StartShrink;
        _hide = Hide;
    }

    /// <summary>The object's own, added with this length when it has none (the fighter templates add theirs when built).</summary>
    public static ShrinkAway On(GameObject go, float seconds)
    {
        var own = go.GetComponent<ShrinkAway>();
        if (own is not null) return own;
        own = go.AddComponent<ShrinkAway>();
        own.seconds = seconds;
        return own;
    }

    /// <summary>Starts the shrink, unless the object is gone.</summary>
    public Action Shrink => _shrink!;

    private void StartShrink()
    {
        var t = Transform;
        if (!t.IsAlive) return;
        t.TweenScale(0f, seconds).OnComplete(_hide).Release();
    }

    private void Hide() => GameObject.SetActive(false);

    // A copy gets calls of its own, not the original's.
    protected override void OnCloned() => MakeCalls();
}
