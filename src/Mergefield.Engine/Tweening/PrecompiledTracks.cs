using System.Numerics;
using Mergefield.Engine.UI;

namespace Mergefield.Engine.Tweening;

/// <summary>
/// Names every kind of track the runner makes, closed over its accessor, with each call the runner makes on it. The
/// runner makes tracks through shared generic code (<c>new T()</c> in <see cref="TweenRunner.Spare{T}"/>) and calls
/// them only through <see cref="TweenTrack"/>, so a published build's ahead-of-time compiler sees none of these
/// instantiations and leaves their code to be compiled at run time, in the middle of the first battle. Never called:
/// it is there to be read by that compiler. A new accessor passed to the runner belongs here too.
/// </summary>
internal static class PrecompiledTracks
{
    internal static void Name()
    {
        Floats<FillAccess>();
        Floats<AnchorPosAxisAccess>();
        Floats<AxisAccess<LocalPositionAccess>>();
        Floats<AxisAccess<LocalScaleAccess>>();
        Floats<DelegateAccess<float>>();
        Vector2s<AnchorPosAccess>();
        Vector2s<DelegateAccess<Vector2>>();
        Vector3s<PositionAccess>();
        Vector3s<LocalPositionAccess>();
        Vector3s<LocalScaleAccess>();
        Vector3s<DelegateAccess<Vector3>>();
        Quaternions<RotationAccess>();
        Quaternions<LocalRotationAccess>();
        Quaternions<DelegateAccess<Quaternion>>();
        var longs = new LongTrack<DelegateAccess<long>>();
        longs.Init(default, 0);
        longs.Begin();
        longs.Apply(0f);
        longs.Finish();
        _ = longs.Distance;
        longs.Clear();
    }

    // Generic over the accessor, a struct: each use below is its own, unshared code, and the track's class is sealed,
    // so the calls are direct ones the compiler follows.
    private static void Floats<TAccess>() where TAccess : struct, IValueAccess<float>
    {
        var track = new FloatTrack<TAccess>();
        track.Init(default, 0f);
        track.Begin();
        track.Apply(0f);
        track.Finish();
        _ = track.Distance;
        track.Clear();
    }

    private static void Vector2s<TAccess>() where TAccess : struct, IValueAccess<Vector2>
    {
        var track = new Vector2Track<TAccess>();
        track.Init(default, default);
        track.Begin();
        track.Apply(0f);
        track.Finish();
        _ = track.Distance;
        track.Clear();
    }

    private static void Vector3s<TAccess>() where TAccess : struct, IValueAccess<Vector3>
    {
        var track = new Vector3Track<TAccess>();
        track.Init(default, default);
        track.Begin();
        track.Apply(0f);
        track.Finish();
        _ = track.Distance;
        track.Clear();
    }

    private static void Quaternions<TAccess>() where TAccess : struct, IValueAccess<Quaternion>
    {
        var track = new QuaternionTrack<TAccess>();
        track.Init(default, Quaternion.Identity);
        track.Begin();
        track.Apply(0f);
        track.Finish();
        _ = track.Distance;
        track.Clear();
    }
}
