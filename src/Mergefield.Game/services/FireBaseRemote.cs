namespace Mergefield.Game.Services;

/// <summary>Starts the remote services once per process; <see cref="initialized"/> lets analytics events through.</summary>
public sealed partial class FireBaseRemote
{
    public static bool initialized { get; private set; }

    internal static void ResetStatics() => initialized = false;
}
