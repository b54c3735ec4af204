namespace Mergefield.Engine.Tweening;

/// <summary>
/// The most tweens a stretch of play can have running at once, in all and by kind, counted from what is on the field
/// (each thing times what it can run at once). <see cref="TweenRunner.KeepSpares(TweenNeeds)"/> keeps as many spares,
/// so the stretch makes no tweens of its own. A tween killed or ended in a frame is handed back only at the end of
/// that frame's tweens: count one that may be replaced in the same frame twice.
/// </summary>
public sealed class TweenNeeds
{
    /// <summary>Tweens and delayed calls of every kind.</summary>
    public int Tweens;

    /// <summary><see cref="TransformTweens.TweenMove"/>.</summary>
    public int Move;

    /// <summary><see cref="TransformTweens.TweenJump"/>.</summary>
    public int Jump;

    /// <summary><see cref="TransformTweens.TweenRotate(Scenes.Transform, System.Numerics.Quaternion, float)"/> and its Euler form.</summary>
    public int Rotate;

    /// <summary><see cref="TransformTweens.TweenScale(Scenes.Transform, System.Numerics.Vector3, float)"/> and its uniform form.</summary>
    public int Scale;

    /// <summary>One axis of the local scale.</summary>
    public int ScaleAxis;

    /// <summary>One axis of the local position.</summary>
    public int LocalMoveAxis;

    /// <summary><see cref="TransformTweens.ShakeRotation"/>.</summary>
    public int Shake;

    /// <summary>The longest of those shakes: its shakes per second and its seconds.</summary>
    public int ShakeVibrato;
    public float ShakeSeconds;

    /// <summary><see cref="UI.UiTweens.TweenFill"/>.</summary>
    public int Fill;

    /// <summary>One axis of an anchored position.</summary>
    public int AnchorPosAxis;

    /// <summary>Counts nothing again, for the next stretch.</summary>
    public void Clear()
    {
        Tweens = Move = Jump = Rotate = Scale = ScaleAxis = LocalMoveAxis = Shake = ShakeVibrato = Fill = AnchorPosAxis = 0;
        ShakeSeconds = 0f;
    }
}
