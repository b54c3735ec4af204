using System.Numerics;
using Mergefield.Engine.Rendering;
using Mergefield.Engine.Scenes;

namespace Mergefield.Game.Combat;

/// <summary>
/// A short fading trail behind a flying projectile: a few see-through copies of its shape laid on the points it
/// passed in the last frames, so a throw reads as a throw from across the field. Look only; the flight is the
/// projectile's own.
/// </summary>
public sealed class ProjectileTrail : Behaviour
{
    public ShapeRenderer[] ghosts = Array.Empty<ShapeRenderer>();

    /// <summary>Frames between two ghosts.</summary>
    public int spacing = 2;

    private Vector3[] _history = Array.Empty<Vector3>();
    private int _head;

    /// <summary>Sets the ghosts and makes the points they lie on, so the first throw of a fight allocates nothing.</summary>
    public void SetGhosts(ShapeRenderer[] shapes)
    {
        ghosts = shapes;
        MakeHistory();
    }

    private void MakeHistory()
    {
        int n = ghosts.Length * spacing + 1;
        if (_history.Length != n) _history = new Vector3[n];
    }

    protected override void OnEnable()
    {
        MakeHistory();
        Array.Fill(_history, Transform.Position);
        _head = 0;
        Place();
    }

    protected override void LateUpdate()
    {
        _head = _head + 1 == _history.Length ? 0 : _head + 1;
        _history[_head] = Transform.Position;
        Place();
    }

    private void Place()
    {
        // The oldest ghost lies less than the whole ring behind the head, so one wrap is enough: no division per
        // ghost, unless the ghosts or their spacing were changed without making the ring again.
        int n = _history.Length;
        for (int i = 0; i < ghosts.Length; i++)
        {
            int at = _head - (i + 1) * spacing;
            if (at < 0) at += n;
            if ((uint)at >= (uint)n) at = (at % n + n) % n;
            ghosts[i].Transform.Position = _history[at];
        }
    }
}
