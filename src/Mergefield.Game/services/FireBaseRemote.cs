using System.Collections;
using Mergefield.Engine.Services;
using Mergefield.Game.Framework;
using QuillSDK;
using QuillSDK.Singleton;

namespace Mergefield.Game.Services;

/// <summary>
/// Starts the remote services once per process: has the application core check their dependencies and, when they
/// are available, starts the push topics and raises <see cref="initialized"/>, which lets analytics events through.
/// Lives in the start-up content; a copy from a later load of that scene removes itself.
/// </summary>
public sealed class FireBaseRemote : QSDK_PersistentSingleton<FireBaseRemote>
{
    /// <summary>The last answer of the dependency check; "unavailable for another reason" until one arrives.</summary>
    public DependencyStatus dependencyStatus = DependencyStatus.OtherError;

    private static readonly WorldStatic<bool> Initialized = new();

    public static bool initialized { get => Initialized.Value; private set => Initialized.Value = value; }

    protected override void Awake()
    {
        base.Awake();
        // A copy is on its way out at the end of this frame: asking again would be a second start-up (and a retry
        // after an unavailable answer), and its answer would wire the token handler to a removed component.
        if (!ReferenceEquals(_instance, this)) return;

        var world = World;
        Task<DependencyStatus> check;
        try
        {
            check = world.Services.AppCore.CheckAndFixDependenciesAsync();
        }
        catch (Exception e)
        {
            check = Task.FromException<DependencyStatus>(e);
        }
        check.ContinueWith(t => world.MainThread.Post(() => OnDependencyStatus(t)),
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private void OnDependencyStatus(Task<DependencyStatus> check)
    {
        // A check that failed outright answers nothing, so the status stays "other error".
        dependencyStatus = check.IsCompletedSuccessfully ? check.Result : DependencyStatus.OtherError;
        if (dependencyStatus == DependencyStatus.Available)
        {
            InitializeFirebase();
            return;
        }
        World.Log.Error("Could not resolve all Firebase dependencies: " + dependencyStatus);
    }

    private void InitializeFirebase()
    {
        QSDK.Notification.OnTokenReceived = token =>
        {
            if (IsAlive) StartCoroutine(WaitServerOnlineToUpdate(token));
        };
        QSDK.Notification.OnMessageReceived = static _ => { };
        QSDK.Notification.Initialize(World.Device.Language, World.Device.TimeZone);
        initialized = true;
    }

    /// <summary>Hook for sending a new token to our own server; there is none, so it ends at once.</summary>
    private IEnumerator WaitServerOnlineToUpdate(string token)
    {
        _ = token;
        yield break;
    }
}
