using System.Numerics;
using Mergefield.Engine.Mathematics;
using Mergefield.Engine.Scenes;
using Mergefield.Engine.UI;

namespace Mergefield.Game.Meta;

/// <summary>
/// Keeps a fighter's bar over its head readable wherever the fighter stands: facing the camera, the same size on the
/// screen near or far, nearer bars drawn over farther ones, and the health strip shown only once the fighter is hurt (the grade
/// badge always), so a crowd of full bars does not pile into one smear.
/// </summary>
public sealed class FacingBar : Behaviour
{
    public Canvas canvas = null!;
    public Image back = null!;
    public Image fill = null!;

    /// <summary>The grade badge: beside the strip while it shows, over the head on its own.</summary>
    public RectTransform badge = null!;
    public float badgeBesideStrip = -66f;

    /// <summary>Size of one canvas unit on the screen, in 1080 x 1920 reference units.</summary>
    public float referenceUnitsPerUnit = 1.2f;

    private const float ReferenceHeight = 1920f;

    // The camera's turn and field of view seldom change in a fight: its forward and the tangent of half its view
    // are made again only when they do, from the very same inputs, so every bar of a crowd does not redo them.
    private bool _cameraSeen;
    private Quaternion _cameraTurn;
    private Vector3 _cameraForward;
    private float _fieldOfView, _tanHalfView;

    protected override void LateUpdate()
    {
        bool hurt = fill.FillAmount < 0.999f;
        back.Enabled = hurt;
        fill.Enabled = hurt;
        badge.AnchoredPosition = new Vector2(hurt ? badgeBesideStrip : 0f, badge.AnchoredPosition.Y);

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
        float depth = Vector3.Dot(Transform.Position - ct.Position, _cameraForward);
        if (depth <= cam.NearClipPlane) return;
        float worldPerReference = 2f * depth * _tanHalfView / ReferenceHeight;
        // Turned with the camera, the bar lies in the picture's plane: never foreshortened, whatever the view's tilt.
        Transform.Rotation = turn;
        var parent = Transform.Parent;
        float parentScale = parent is null ? 1f : MathF.Max(parent.LossyScale.X, 1e-4f);
        Transform.LocalScale = new Vector3(referenceUnitsPerUnit * worldPerReference / parentScale);
        canvas.SortingOrder = -(int)(depth * 20f);
    }
}
