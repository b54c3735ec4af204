using System.Globalization;
using Mergefield.Engine.Scenes;
using Mergefield.Engine.UI;
using Mergefield.Game.Board;

namespace Mergefield.Game.Meta;

/// <summary>"LEVEL N" over the board, rewritten only when the level changes.</summary>
public sealed class LevelTitle : Behaviour
{
    public Text label = null!;
    private int _shown = -1;

    protected override void Update()
    {
        int level = LevelControl.instance?.cur_level ?? 0;
        if (level == _shown || level == 0) return;
        _shown = level;
        label.Content = "LEVEL " + level.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>Shows the same text as another label (the unaffordable button repeats the price).</summary>
public sealed class TextMirror : Behaviour
{
    public Text source = null!;
    private Text? _own;

    protected override void LateUpdate()
    {
        _own ??= GetComponent<Text>();
        if (_own is not null && !ReferenceEquals(_own.Content, source.Content)) _own.Content = source.Content;
    }
}

/// <summary>Bobs a hint up and down so the eye finds it.</summary>
public sealed class Bob : Behaviour
{
    public float amplitude = 14f;
    public float speed = 5f;

    /// <summary>The line it bobs along (unit length); up unless a hint must stay over one spot on the screen.</summary>
    public System.Numerics.Vector3 axis = System.Numerics.Vector3.UnitY;
    private System.Numerics.Vector3 _rest;

    protected override void OnEnable() => _rest = Transform.LocalPosition;

    protected override void OnDisable() => Transform.LocalPosition = _rest;

    protected override void Update() =>
        Transform.LocalPosition = _rest + axis * (MathF.Sin(World.Time.UnscaledTime * speed) * amplitude);
}

/// <summary>Starts an animation state once the object is up (display figures).</summary>
public sealed class PlayOnStart : Behaviour
{
    public string state = "idle";

    protected override void Start() => GetComponent<Engine.Animation.Animator>()?.Play(state);
}

/// <summary>Shows its first child only while another object is up: a hint that belongs to a button goes with it.</summary>
public sealed class ShowWith : Behaviour
{
    public GameObject target = null!;

    protected override void LateUpdate()
    {
        if (Transform.ChildCount == 0) return;
        bool up = target.IsAlive && target.ActiveInHierarchy;
        var child = Transform.GetChild(0).GameObject;
        if (child.ActiveSelf != up) child.SetActive(up);
    }
}
