namespace Mergefield.Engine.Services;

/// <summary>
/// The push messaging service. Each operation returns a task that later ends completed, faulted (its
/// AggregateException holds a <see cref="PushServiceException"/>) or cancelled. Tasks finish on the main thread
/// during a service tick; callers still hand their continuations to the main thread, as with any outside service.
/// </summary>
public interface IPushMessaging
{
    Task RequestPermissionAsync();
    Task SubscribeAsync(string topic);
    Task UnsubscribeAsync(string topic);

    event Action<string>? TokenReceived;
    event Action<PushMessage>? MessageReceived;
}

/// <summary>An incoming message.</summary>
public sealed record PushMessage(string MessageId, string From, string? Title, string? Body, IReadOnlyDictionary<string, string> Data);

/// <summary>The push service's own error codes.</summary>
public enum PushErrorCode
{
    Unknown = 0,
    InvalidTopicName = 1,
    TooManyTopics = 2,
    PermissionDenied = 3,
    NotRegistered = 4,
    ServiceUnavailable = 5,
    StorageFailed = 6,
}

/// <summary>A failure reported by the push service, with its code.</summary>
public sealed class PushServiceException : Exception
{
    public PushServiceException(PushErrorCode errorCode, string message) : base(message) => ErrorCode = errorCode;

    public PushServiceException() : this(PushErrorCode.Unknown, "Push service error")
    {
    }

    public PushServiceException(string message) : this(PushErrorCode.Unknown, message)
    {
    }

    public PushServiceException(string message, Exception innerException) : base(message, innerException) => ErrorCode = PushErrorCode.Unknown;

    public PushErrorCode ErrorCode { get; }
}

/// <summary>How a scripted push operation ends.</summary>
public enum PushOutcomeKind { Complete, Fault, Cancel, Pending }

public readonly record struct PushOutcome(PushOutcomeKind Kind, PushErrorCode Code = PushErrorCode.Unknown)
{
    public static PushOutcome Complete => new(PushOutcomeKind.Complete);
    public static PushOutcome Cancel => new(PushOutcomeKind.Cancel);
    public static PushOutcome Pending => new(PushOutcomeKind.Pending);
    public static PushOutcome Fault(PushErrorCode code) => new(PushOutcomeKind.Fault, code);
}
