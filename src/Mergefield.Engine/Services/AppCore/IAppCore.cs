namespace Mergefield.Engine.Services;

/// <summary>Whether the remote services can run; everything but <see cref="Available"/> means they cannot.</summary>
public enum DependencyStatus
{
    Available,
    Missing,
    Disabled,
    NeedsUpdate,
    Updating,
    NoPermission,
    Invalid,
    /// <summary>Unavailable for a reason not listed; also what a check that has not answered yet stands for.</summary>
    OtherError,
}

/// <summary>The application-core service: checks (and where it can, repairs) what the remote services need.</summary>
public interface IAppCore
{
    Task<DependencyStatus> CheckAndFixDependenciesAsync();
}

/// <summary>
/// The desktop's application core: answers the configured status (Available unless the settings say otherwise)
/// on the next service tick. Tests also use it as the fake, and can hold the answer back.
/// </summary>
public sealed class LocalAppCore : IAppCore
{
    private readonly ServiceTimer _timer;
    private readonly List<TaskCompletionSource<DependencyStatus>> _held = new();

    public LocalAppCore(ServiceTimer timer, DependencyStatus answer = DependencyStatus.Available)
    {
        _timer = timer ?? throw new ArgumentNullException(nameof(timer));
        Answer = answer;
    }

    public DependencyStatus Answer { get; set; }

    /// <summary>When set, checks wait until <see cref="Release"/>.</summary>
    public bool Hold { get; set; }

    public int CheckCount { get; private set; }

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        CheckCount++;
        var source = new TaskCompletionSource<DependencyStatus>();
        if (Hold) _held.Add(source);
        else _timer.Schedule(0f, () => source.SetResult(Answer));
        return source.Task;
    }

    /// <summary>Answers every held check with the current <see cref="Answer"/>.</summary>
    public void Release()
    {
        foreach (var s in _held) s.SetResult(Answer);
        _held.Clear();
    }
}
