using System.Numerics;
using Mergefield.Engine.Mathematics;
using Mergefield.Engine.Scenes;
using Mergefield.Engine.UI;
using Mergefield.Game.Combat;

namespace Mergefield.Game.Meta;

/// <summary>
/// Keeps a fighter's bar readable wherever the fighter stands: facing the camera, the same size on the screen near
/// or far, nearer bars drawn over farther ones. The grade badge belongs to the board (an ally's in the corner of its
/// cell, an enemy's over its head); in the battle only the health strip shows, once the fighter is hurt, and
/// <see cref="BarStack"/> lifts a strip that would cover a nearer one, so a melee never piles into one smear.
/// </summary>
public sealed class FacingBar : Behaviour
{
    public Canvas canvas = null!;
    public Image back = null!;
    public Image fill = null!;
    public Fighter fighter = null!;

    /// <summary>The grade badge with its number.</summary>
    public RectTransform badge = null!;

    /// <summary>Where the canvas stands over the fighter's root: over the head in battle, in the cell's corner on the board.</summary>
    public Vector3 battlePlace, boardPlace;

    /// <summary>Size of one canvas unit on the screen, in 1080 x 1920 reference units.</summary>
    public float referenceUnitsPerUnit = 1.2f;

    private const float ReferenceHeight = 1920f;

    // The camera's turn and field of view seldom change in a fight: its forward and the tangent of half its view
    // are made again only when they do, from the very same inputs, so every bar of a crowd does not redo them.
    private bool _cameraSeen;
    private Quaternion _cameraTurn;
    private Vector3 _cameraForward;
    private float _fieldOfView, _tanHalfView;

    /// <summary>Depth from the camera, and where the strip would stand unlifted, for the stacking pass.</summary>
    internal float Depth { get; private set; }
    internal bool StripShown { get; private set; }
    internal Vector3 Anchor { get; private set; }

    protected override void OnEnable() => BarStack.Of(World).Add(this);

    protected override void OnDisable() => BarStack.Of(World).Remove(this);

    protected override void LateUpdate() => BarStack.Of(World).LayOut(World.Time.FrameCount);

    /// <summary>Shows what the moment asks for and stands the bar at its own place, facing the camera.</summary>
    internal void Place()
    {
        bool fighting = Component.Alive(fighter) && fighter.start_attack;
        bool hurt = fill.FillAmount < 0.999f;
        StripShown = fighting && hurt;
        back.Enabled = StripShown;
        fill.Enabled = StripShown;
        if (badge.GameObject.ActiveSelf == fighting) badge.GameObject.SetActive(!fighting);

        var cam = World.MainCamera;
        if (cam is null) return;
        var ct = cam.Transform;
        var turn = ct.Rotation;
        float fieldOfView = cam.FieldOfView;
        if (!_cameraSeen || !Mathx.SameBits(in turn, in _cameraTurn) || !Mathx.SameBits(fieldOfView, _fieldOfView))
        {
            _cameraTurn = turn;
            _cameraForward = Vector3.Transform(Vector3.UnitZ, turn);
            _fieldOfView = fieldOfView;
            _tanHalfView = MathF.Tan(fieldOfView * 0.5f * MathF.PI / 180f);
            _cameraSeen = true;
        }
        var parent = Transform.Parent;
        bool onCell = fighter is Ally && !fighting;
        var place = onCell ? boardPlace : battlePlace;
        Anchor = parent is null ? place : parent.Position + place;
        Transform.Position = Anchor;
        Depth = Vector3.Dot(Anchor - ct.Position, _cameraForward);
        if (Depth <= cam.NearClipPlane) return;
        float worldPerReference = 2f * Depth * _tanHalfView / ReferenceHeight;
        // Turned with the camera, the bar lies in the picture's plane: never foreshortened, whatever the view's tilt.
        Transform.Rotation = turn;
        float parentScale = parent is null ? 1f : MathF.Max(parent.LossyScale.X, 1e-4f);
        Transform.LocalScale = new Vector3(referenceUnitsPerUnit * worldPerReference / parentScale);
        canvas.SortingOrder = -(int)(Depth * 20f);
    }

    /// <summary>The strip's size in world units at the bar's place, as drawn.</summary>
    internal Vector2 StripWorldSize()
    {
        var size = back.RectTransform.SizeDelta;
        float scale = Transform.LossyScale.X;
        return size * scale;
    }
}
