namespace Mergefield.Engine.Services;

/// <summary>
/// A push service for tests: every call is recorded, each topic's outcome can be scripted, and operations end on
/// the next service tick (or when the test completes a pending one).
/// </summary>
public sealed class RecordingPushMessaging : IPushMessaging
{
    private readonly ServiceTimer _timer;
    private readonly Dictionary<string, PushOutcome> _scripted = new(StringComparer.Ordinal);
    private readonly List<(string Call, TaskCompletionSource Source)> _pending = new();

    public RecordingPushMessaging(ServiceTimer timer) => _timer = timer ?? throw new ArgumentNullException(nameof(timer));

    /// <summary>Every call in order: "RequestPermission", "Subscribe all-en", "Unsubscribe all-en7".</summary>
    public List<string> Calls { get; } = new();

    /// <summary>The outcome of a call nothing was scripted for.</summary>
    public PushOutcome DefaultOutcome { get; set; } = PushOutcome.Complete;

    /// <summary>The outcome of the permission request.</summary>
    public PushOutcome PermissionOutcome { get; set; } = PushOutcome.Complete;

    public event Action<string>? TokenReceived;
    public event Action<PushMessage>? MessageReceived;

    /// <summary>Sets how (un)subscribing this topic ends, for every later call.</summary>
    public void Script(string topic, PushOutcome outcome) => _scripted[topic] = outcome;

    public Task RequestPermissionAsync() => Run("RequestPermission", PermissionOutcome);

    public Task SubscribeAsync(string topic) => Run("Subscribe " + topic, Outcome(topic));

    public Task UnsubscribeAsync(string topic) => Run("Unsubscribe " + topic, Outcome(topic));

    /// <summary>Ends the oldest pending call with this text ("Subscribe all-en") the given way.</summary>
    public void Finish(string call, PushOutcome outcome)
    {
        int i = _pending.FindIndex(p => p.Call == call);
        if (i < 0) throw new InvalidOperationException($"No pending call '{call}'.");
        var source = _pending[i].Source;
        _pending.RemoveAt(i);
        Apply(source, outcome);
    }

    public int PendingCount => _pending.Count;

    public void RaiseToken(string token) => TokenReceived?.Invoke(token);

    public void RaiseMessage(PushMessage message) => MessageReceived?.Invoke(message);

    private PushOutcome Outcome(string topic) => _scripted.TryGetValue(topic, out var o) ? o : DefaultOutcome;

    private Task Run(string call, PushOutcome outcome)
    {
        Calls.Add(call);
        var source = new TaskCompletionSource();
        if (outcome.Kind == PushOutcomeKind.Pending) _pending.Add((call, source));
        else _timer.Schedule(0f, () => Apply(source, outcome));
        return source.Task;
    }

    private static void Apply(TaskCompletionSource source, PushOutcome outcome)
    {
        switch (outcome.Kind)
        {
            case PushOutcomeKind.Fault:
                source.SetException(new PushServiceException(outcome.Code, $"Push request failed: {outcome.Code}"));
                break;
            case PushOutcomeKind.Cancel:
                source.SetCanceled();
                break;
            case PushOutcomeKind.Complete:
                source.SetResult();
                break;
            default:
                throw new ArgumentException("A pending outcome cannot finish a call.", nameof(outcome));
        }
    }
}
