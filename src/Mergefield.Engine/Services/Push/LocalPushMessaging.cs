/*
 * Simulates a push service with local state: a set of topics and a token, both loaded from a JSON
 * file in the constructor. Each operation goes through Finish, which schedules its work on the
 * ServiceTimer, so validation, the change to the set and the save all happen when the delay is
 * over, not when the method is called. Subscribing and unsubscribing change the set first, then
 * save, and undo the change if the save fails. Errors reach the caller through the returned task.
 */
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.RegularExpressions;
using Mergefield.Engine.Platform;

namespace Mergefield.Engine.Services;

/// <summary>
/// The desktop's push messaging: topic subscriptions are kept in <c>push.json</c> in the data folder together
/// with a registration token made once per installation; the token is raised once per process, shortly after the
/// first handler subscribes. Operations finish on a later frame, on the main thread.
/// </summary>
public sealed partial class LocalPushMessaging : IPushMessaging
{
    public const string FileName = "push.json";
    public const int MaxTopics = 2000;

    private readonly string _path;
    private readonly ServiceTimer _timer;
    private readonly Log _log;
    private readonly SortedSet<string> _topics = new(StringComparer.Ordinal);
    private Action<string>? _tokenReceived;
    private bool _tokenScheduled;

    public LocalPushMessaging(string path, ServiceTimer timer, Log log)
    {
        _path = path ?? throw new ArgumentNullException(nameof(path));
        _timer = timer ?? throw new ArgumentNullException(nameof(timer));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        // Must come last: Load uses the path and the log, fills the topic set and may write the
        // file.
        Token = Load();
    }

    /// <summary>This installation's registration token.</summary>
    public string Token { get; }

    /// <summary>
    /// A live view, not a snapshot: it changes when a scheduled operation runs.
    /// </summary>
    public IReadOnlyCollection<string> Topics => _topics;

    /// <summary>Seconds of unscaled time between the operation and its completion.</summary>
    public float ResponseDelaySeconds { get; set; } = 0.2f;

    /// <summary>
    /// The first non-null handler starts the delay, and the flag is never reset, so the token is
    /// raised at most once. The handler list is read when the delay ends: handlers added in the
    /// meantime are called too, and those removed by then are not. A later handler gets no call,
    /// but Token can be read directly.
    /// </summary>
    public event Action<string>? TokenReceived
    {
        add
        {
            _tokenReceived += value;
            if (_tokenScheduled || value == null) return;
            _tokenScheduled = true;
            _timer.Schedule(ResponseDelaySeconds, () => _tokenReceived?.Invoke(Token));
        }
        remove => _tokenReceived -= value;
    }

    // Nothing sends messages to a desktop; the event is there for the interface.
    public event Action<PushMessage>? MessageReceived
    {
        add { }
        remove { }
    }

    public Task RequestPermissionAsync() => Finish(static _ => null);

    public Task SubscribeAsync(string topic) => Finish(self =>
    {
        if (!IsValidTopic(topic)) return new PushServiceException(PushErrorCode.InvalidTopicName, $"Invalid topic name '{topic}'");
        // Tested before the limit, so repeating a subscription succeeds without a write even when
        // the set is full.
        if (self._topics.Contains(topic)) return null;
        // With 1999 topics held one more is accepted; with 2000 a new one is refused.
        if (self._topics.Count >= MaxTopics) return new PushServiceException(PushErrorCode.TooManyTopics, "Too many topics");
        self._topics.Add(topic);
        var error = self.Save();
        if (error != null) self._topics.Remove(topic); // the list in memory stays what is on disk
        return error;
    });

    public Task UnsubscribeAsync(string topic) => Finish(self =>
    {
        if (!IsValidTopic(topic)) return new PushServiceException(PushErrorCode.InvalidTopicName, $"Invalid topic name '{topic}'");
        // Unsubscribing from a topic that is not held counts as success and leaves the file alone.
        if (!self._topics.Remove(topic)) return null;
        var error = self.Save();
        // Puts the topic back, so that memory still matches the file after a failed save.
        if (error != null) self._topics.Add(topic);
        return error;
    });

    /// <summary>
    /// Case and length matter but no prefix is needed: "all-en" passes, while null, an empty string
    /// and "news/en" fail.
    /// </summary>
    public static bool IsValidTopic(string? topic) => topic != null && TopicPattern().IsMatch(topic);

    [GeneratedRegex("^[a-zA-Z0-9-_.~%]{1,900}$")]
    private static partial Regex TopicPattern();

    /// <summary>
    /// Work returns null for success or the exception that faults the task. The delay is read here,
    /// so changing ResponseDelaySeconds affects only operations started afterwards. Continuations
    /// of the task can run inside the timer callback.
    /// </summary>
    private Task Finish(Func<LocalPushMessaging, PushServiceException?> work)
    {
        var tcs = new TaskCompletionSource();
        _timer.Schedule(ResponseDelaySeconds, () =>
        {
            var error = work(this);
            if (error == null) tcs.SetResult();
            else tcs.SetException(error);
        });
        return tcs.Task;
    }

    /// <summary>
    /// Returns the stored token, or makes one when the file is absent, unreadable or holds no
    /// token. Topics that were read are kept in the last case and saved again with the new token.
    /// </summary>
    private string Load()
    {
        try
        {
            if (File.Exists(_path))
            {
                var state = JsonSerializer.Deserialize(File.ReadAllText(_path), PushStateContext.Default.PushState);
                if (state?.Topics != null)
                {
                    foreach (var t in state.Topics)
                    {
                        // Invalid entries are skipped without a message and disappear from the
                        // file at the next save.
                        if (IsValidTopic(t)) _topics.Add(t);
                    }
                }
                if (state?.Token is { Length: > 0 } token) return token;
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _log.Warning($"push: {_path} could not be read ({e.Message}); starting with no topics and a new token");
            _topics.Clear();
        }
        return MakeToken();
    }

    // An identifier, not game randomness: it comes from the system's generator, not the world's seeded one.
    private string MakeToken()
    {
        string token = "local-" + RandomNumberGenerator.GetHexString(40, lowercase: true);
        // The token is passed explicitly because the Token property is not assigned until Load
        // returns. If this save fails, the token still serves this run, and the next successful
        // save stores it.
        Save(token);
        return token;
    }

    private PushServiceException? Save() => Save(Token);

    /// <summary>
    /// Reports a storage failure as a return value instead of throwing, so that callers can undo
    /// their change first.
    /// </summary>
    private PushServiceException? Save(string token)
    {
        try
        {
            string? dir = Path.GetDirectoryName(_path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Writing a second file and then moving it over the real one keeps the previous state
            // intact if the write fails partway.
            string tmp = _path + ".tmp";
            File.WriteAllText(tmp, JsonSerializer.Serialize(new PushState { Token = token, Topics = [.. _topics] }, PushStateContext.Default.PushState));
            File.Move(tmp, _path, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"push: could not save {_path} ({e.Message})");
            return new PushServiceException(PushErrorCode.StorageFailed, "Could not store the topic list: " + e.Message);
        }
    }
}

/// <summary>
/// The stored form, with the keys "token" and "topics". Both are nullable because a file may lack
/// either, which Load allows for.
/// </summary>
internal sealed class PushState
{
    public string? Token { get; set; }
    public List<string>? Topics { get; set; }
}

[System.Text.Json.Serialization.JsonSerializable(typeof(PushState))]
[System.Text.Json.Serialization.JsonSourceGenerationOptions(PropertyNamingPolicy = System.Text.Json.Serialization.JsonKnownNamingPolicy.SnakeCaseLower, WriteIndented = true)]
internal sealed partial class PushStateContext : System.Text.Json.Serialization.JsonSerializerContext;
