using System.Numerics;
using Mergefield.Engine.Scenes;

namespace Mergefield.Engine.Tweening;

// The values transform tweens change, read and written without closures.

internal readonly struct PositionAccess(Transform t) : IValueAccess<Vector3>
{
    public Vector3 Get() => t.Position;
    public void Set(Vector3 value) => t.Position = value;
}

internal readonly struct LocalPositionAccess(Transform t) : IValueAccess<Vector3>
{
    public Vector3 Get() => t.LocalPosition;
    public void Set(Vector3 value) => t.LocalPosition = value;
}

internal readonly struct LocalScaleAccess(Transform t) : IValueAccess<Vector3>
{
    public Vector3 Get() => t.LocalScale;
    public void Set(Vector3 value) => t.LocalScale = value;
}

internal readonly struct RotationAccess(Transform t) : IValueAccess<Quaternion>
{
    public Quaternion Get() => t.Rotation;
    public void Set(Quaternion value) => t.Rotation = value;
}

internal readonly struct LocalRotationAccess(Transform t) : IValueAccess<Quaternion>
{
    public Quaternion Get() => t.LocalRotation;
    public void Set(Quaternion value) => t.LocalRotation = value;
}

/// <summary>One axis (0 = x, 1 = y, 2 = z) of a vector the inner accessor reads and writes; the other axes stay as they are.</summary>
internal readonly struct AxisAccess<TAccess>(TAccess vector, int axis) : IValueAccess<float> where TAccess : struct, IValueAccess<Vector3>
{
    public float Get() => vector.Get()[axis];

    public void Set(float value)
    {
        var v = vector.Get();
        v[axis] = value;
        vector.Set(v);
    }
}
