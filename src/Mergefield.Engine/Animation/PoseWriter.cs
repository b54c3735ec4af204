using System.Numerics;
using Mergefield.Engine.Mathematics;

namespace Mergefield.Engine.Animation;

/// <summary>
/// What a clip writes its pose through: offsets of named parts from their rest pose. On layers above the first,
/// each offset is blended over what the lower layers wrote by the layer's weight.
/// </summary>
public sealed class PoseWriter
{
    private readonly Animator? _owner;
    private readonly List<string>? _names;

    internal PoseWriter(Animator owner) => _owner = owner;

    /// <summary>A writer that only notes the names of the parts written, and moves nothing.</summary>
    internal PoseWriter(List<string> names) => _names = names;

    internal float Weight = 1f;

    /// <summary>Where the calls of the clip being sampled are noted for other animators, or none.</summary>
    internal PoseMemo.Pose? Noting;

    // Clips often turn several parts by the same angles in a row (legs in step): the last turn made is reused.
    private bool _turned;
    private Vector3 _lastDegrees;
    private Quaternion _lastTurn;

    /// <summary>Moves the part by an offset in its parent's space.</summary>
    public void SetPosition(string part, Vector3 offset)
    {
        Noting?.Position(part, offset);
        int i = PartNamed(part);
        if (i < 0) return;
        ref var p = ref _owner!.PartAt(i);
        p.Position = Vector3.Lerp(p.Position, offset, Weight);
        p.Touched = true;
    }

    /// <summary>Turns the part by Euler degrees on top of its rest rotation.</summary>
    public void SetRotation(string part, Vector3 eulerDegrees)
    {
        if (!_turned || !Mathx.SameBits(in eulerDegrees, in _lastDegrees))
        {
            _lastTurn = Mathx.Euler(eulerDegrees);
            _lastDegrees = eulerDegrees;
            _turned = true;
        }
        SetRotation(part, _lastTurn);
    }

    public void SetRotation(string part, Quaternion rotation)
    {
        Noting?.Rotation(part, rotation);
        int i = PartNamed(part);
        if (i < 0) return;
        ref var p = ref _owner!.PartAt(i);
        p.Rotation = Weight >= 1f ? rotation : Mathx.SlerpShortest(p.Rotation, rotation, Weight);
        p.Touched = true;
    }

    /// <summary>Multiplies the part's rest scale.</summary>
    public void SetScale(string part, Vector3 multiplier)
    {
        Noting?.Scale(part, multiplier);
        int i = PartNamed(part);
        if (i < 0) return;
        ref var p = ref _owner!.PartAt(i);
        p.Scale = Vector3.Lerp(p.Scale, multiplier, Weight);
        p.Touched = true;
    }

    public void SetScale(string part, float uniform) => SetScale(part, new Vector3(uniform));

    /// <summary>The part's place in the owner's parts, or -1 (none, or a writer that only notes names).</summary>
    private int PartNamed(string part)
    {
        if (_owner is not null) return _owner.Part(part);
        if (!_names!.Contains(part)) _names.Add(part);
        return -1;
    }
}
