/*
 * Checks which push topics a device joins and leaves, and how finished push requests are reported.
 * Start-up works out a language code and an hour offset from the device, compares them with the
 * stored pair, leaves the old topics if the pair changed, then joins all-code and
 * all-code-plus-hours. The recording push service keeps the calls in order and answers each topic
 * as scripted, so most tests set a device and a stored pair, start a session and compare the call
 * list. The later tests cover the finish callbacks themselves, including a completion that comes
 * from another thread.
 */
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Platform;
using Mergefield.Engine.Services;
using Mergefield.Engine.Storage;
using Mergefield.Game.Tests.Support;
using QuillSDK;

namespace Mergefield.Game.Tests.Services;

/// <summary>
/// The notification state is static, so the shared collection keeps these tests from running beside
/// others that start a session.
/// </summary>
[Collection(GameCollection.Name)]
public class NotificationTopicsTests
{
    private const string CodeKey = QSDK.Notification.LanguageCodeKey;
    private const string HoursKey = QSDK.Notification.TimeZoneHoursKey;

    /// <summary>
    /// A custom zone without daylight saving rules keeps its offset the whole year, so results do
    /// not depend on the date or the machine.
    /// </summary>
    private static DeviceInfo Device(SystemLanguage language, double offsetHours) => new()
    {
        IsDevelopmentBuild = true,
        Language = language,
        TimeZone = TimeZoneInfo.CreateCustomTimeZone("test", TimeSpan.FromHours(offsetHours), "test", "test"),
    };

    /// <summary>
    /// Plays an earlier run that joined topics for this pair. It is applied to the preferences
    /// before the session starts.
    /// </summary>
    private static Action<IPreferenceStore> Stored(string code, int hours) => p =>
    {
        p.SetString(CodeKey, code);
        p.SetInt(HoursKey, hours);
    };

    private static RecordingPushMessaging Push(GameSession game) => (RecordingPushMessaging)game.World.Services.Push;

    /// <summary>
    /// A missing code gives null and missing hours give int.MinValue, which no offset can equal, so
    /// nothing stored cannot be mistaken for a stored en or 0.
    /// </summary>
    private static (string? Code, int Hours) StoredOf(GameSession game) =>
        (game.Prefs.HasKey(CodeKey) ? game.Prefs.GetString(CodeKey) : null, game.Prefs.GetInt(HoursKey, int.MinValue));

    /// <summary>
    /// Offsets lose their fraction towards zero: 5.75 gives 5 and -9.5 gives -9, not -10. Polish,
    /// both specific Chinese variants and an unknown language end up as en, while plain Chinese
    /// gives zh.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.French, 1.0, "fr", 1)]
    [InlineData(SystemLanguage.Polish, 0.0, "en", 0)]
    [InlineData(SystemLanguage.ChineseSimplified, 8.0, "en", 8)]
    [InlineData(SystemLanguage.ChineseTraditional, 8.0, "en", 8)]
    [InlineData(SystemLanguage.Chinese, 8.0, "zh", 8)]
    [InlineData(SystemLanguage.Vietnamese, 7.0, "vi", 7)]
    [InlineData(SystemLanguage.English, -9.5, "en", -9)]
    [InlineData(SystemLanguage.English, -3.5, "en", -3)]
    [InlineData(SystemLanguage.German, 5.75, "de", 5)]
    [InlineData(SystemLanguage.Unknown, -5.0, "en", -5)]
    public void A_fresh_installation_joins_the_language_and_offset_topics_and_stores_them(SystemLanguage language, double offset, string code, int hours)
    {
        var game = GameSession.Start(device: Device(language, offset));

        // With nothing stored there is nothing to leave. The hours follow the code directly, so
        // French at +1 joins all-fr and all-fr1, and a negative offset brings its own minus sign,
        // as in all-en-9.
        Assert.Equal(["RequestPermission", "Subscribe all-" + code, "Subscribe all-" + code + hours], Push(game).Calls);
        Assert.Equal((code, hours), StoredOf(game));
        Assert.Equal((code, hours), (QSDK.Notification.LanguageCode, QSDK.Notification.TimeZoneHours));
        Assert.True(QSDK.Notification.IsInitialized);
    }

    [Fact]
    public void The_same_language_and_offset_as_stored_joins_the_same_topics_again_and_leaves_nothing()
    {
        var game = GameSession.Start(Stored("en", 7), device: Device(SystemLanguage.English, 7));

        // Joining again is done on every start, even when nothing changed.
        Assert.Equal(["RequestPermission", "Subscribe all-en", "Subscribe all-en7"], Push(game).Calls);
        Assert.Equal(("en", 7), StoredOf(game));
    }

    [Fact]
    public void A_new_offset_leaves_both_old_topics_at_once_and_joins_the_new_pair_only_after_both_left()
    {
        var game = GameSession.Start(Stored("en", 7), device: Device(SystemLanguage.English, 8), configure: world =>
        {
            // Both topics are left pending, so the test can finish them one at a time and in the
            // reverse order.
            var push = (RecordingPushMessaging)world.Services.Push;
            push.Script("all-en", PushOutcome.Pending);
            push.Script("all-en7", PushOutcome.Pending);
        });
        var push = Push(game);
        // The second request is sent although the first has not been answered: the two leave side
        // by side.
        Assert.Equal(["RequestPermission", "Unsubscribe all-en", "Unsubscribe all-en7"], push.Calls);

        push.Finish("Unsubscribe all-en7", PushOutcome.Complete);
        game.Host.StepFrames(3);
        // One of the two answers is not enough. The stored pair must stay the old one too, or a
        // stop at this point would make the next start forget the topic it has not left.
        Assert.Equal(3, push.Calls.Count);
        Assert.Equal(("en", 7), StoredOf(game));

        // The script belongs to the topic, not to the kind of request, and all-en is also joined
        // again. It has to be changed before the finish below, or the new subscription would stay
        // pending as well.
        push.Script("all-en", PushOutcome.Complete);
        push.Finish("Unsubscribe all-en", PushOutcome.Complete);
        game.Host.StepUntil(() => push.Calls.Count == 5, 10);
        // Only the offset changed, yet the language topic was left as well, so it has to be joined
        // again along with the new one.
        Assert.Equal(["Subscribe all-en", "Subscribe all-en8"], push.Calls.Skip(3));
        Assert.Equal(("en", 8), StoredOf(game));
    }

    [Theory]
    [InlineData("all-en", PushOutcomeKind.Fault)]
    [InlineData("all-en7", PushOutcomeKind.Fault)]
    [InlineData("all-en7", PushOutcomeKind.Cancel)]
    public void A_failed_unsubscription_joins_nothing_new_and_keeps_the_old_values_for_the_next_start(string failing, PushOutcomeKind kind)
    {
        // Only the named topic fails; the other is left normally. The cases show that either of
        // the two, by error or by cancellation, is enough to stop the move.
        var game = GameSession.Start(Stored("en", 7), device: Device(SystemLanguage.English, 8),
            configure: world => ((RecordingPushMessaging)world.Services.Push).Script(failing, new PushOutcome(kind, PushErrorCode.ServiceUnavailable)));
        game.Host.StepSeconds(1f);

        Assert.Equal(["RequestPermission", "Unsubscribe all-en", "Unsubscribe all-en7"], Push(game).Calls);
        Assert.Equal(("en", 7), StoredOf(game));

        // The next start tries the move again.
        var next = GameSession.Resume(game.Prefs, device: Device(SystemLanguage.English, 8));
        // Resume keeps the preferences but gets a new push service without the failing script. The
        // old pair is still stored, so both topics are left again, including the one that
        // succeeded before.
        Assert.Equal(["RequestPermission", "Unsubscribe all-en", "Unsubscribe all-en7", "Subscribe all-en", "Subscribe all-en8"], Push(next).Calls);
        Assert.Equal(("en", 8), StoredOf(next));
    }

    [Fact]
    public void A_refused_permission_or_a_failed_subscription_changes_nothing_else()
    {
        var game = GameSession.Start(device: Device(SystemLanguage.Italian, 2), configure: world =>
        {
            var push = (RecordingPushMessaging)world.Services.Push;
            push.PermissionOutcome = PushOutcome.Fault(PushErrorCode.PermissionDenied);
            push.DefaultOutcome = PushOutcome.Fault(PushErrorCode.ServiceUnavailable);
        });

        // The requests do not depend on each other: topics are joined without permission, and the
        // second is tried although the first failed.
        Assert.Equal(["RequestPermission", "Subscribe all-it", "Subscribe all-it2"], Push(game).Calls);
        Assert.Equal(("it", 2), StoredOf(game)); // stored before the service answered; not retried
    }

    [Fact]
    public void Initialize_runs_once_and_an_undetermined_language_or_missing_zone_falls_back_to_the_device()
    {
        // Holding the dependency check stops the starter from initializing notifications, so the
        // test can make the first call itself, with its own arguments.
        var game = GameSession.Start(device: Device(SystemLanguage.French, 1), configure: world => ((LocalAppCore)world.Services.AppCore).Hold = true);
        Assert.False(QSDK.Notification.IsInitialized);
        game.Host.StepFrames(5);
        // Read after a few frames, so the expected start time is that of the Initialize call and
        // not of the session.
        float now = game.World.Time.UnscaledTime;

        QSDK.Notification.Initialize(SystemLanguage.Unknown, null);
        // If this second call had any effect, it would show as Korean with offset 0 in the topics
        // and the stored pair.
        QSDK.Notification.Initialize(SystemLanguage.Korean, TimeZoneInfo.Utc);
        game.Host.StepFrames(3);

        Assert.Equal(now, QSDK.Notification.InitTime);
        Assert.Equal(["RequestPermission", "Subscribe all-fr", "Subscribe all-fr1"], Push(game).Calls);
        Assert.Equal(("fr", 1), StoredOf(game));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Tokens_are_always_passed_on_and_messages_only_in_debug_mode(bool debug)
    {
        // The hold again leaves Initialize to the test, so the handlers and the debug switch can
        // be in place before it runs.
        var game = GameSession.Start(configure: world => ((LocalAppCore)world.Services.AppCore).Hold = true);
        QSDK.Notification.IsDebug = debug; // a new run starts with it off, so it is set after the start
        var tokens = new List<string>();
        var messages = new List<PushMessage>();
        QSDK.Notification.OnTokenReceived = tokens.Add;
        QSDK.Notification.OnMessageReceived = messages.Add;
        QSDK.Notification.Initialize(SystemLanguage.English, null);

        var message = new PushMessage("m1", "all-en", "Hi", null, new Dictionary<string, string>());
        Push(game).RaiseToken("tok-2");
        Push(game).RaiseMessage(message);

        Assert.Equal(["tok-2"], tokens);
        Assert.Equal("tok-2", QSDK.Notification.Token);
        // Without debug mode the message is dropped before it reaches the handler, while the token
        // above arrives either way.
        Assert.Equal(debug ? [message] : [], messages);
    }

    /// <summary>
    /// Runs one request and returns what its callback was given. The value is nullable, so a
    /// callback that never came is different from one that reported (false, null).
    /// </summary>
    private static (bool Completed, string? Error)? Outcome(GameSession game, Action<Action<bool, string?>> start)
    {
        (bool, string?)? seen = null;
        start((c, e) => seen = (c, e));
        Assert.Null(seen); // never inside the call
        game.Host.StepUntil(() => seen is not null, 10);
        return seen;
    }

    [Fact]
    public void Finished_requests_report_completed_cancelled_or_the_service_error_in_full()
    {
        var game = GameSession.Start();
        var push = Push(game);
        push.Script("ok", PushOutcome.Complete);
        push.Script("gone", PushOutcome.Cancel);
        push.Script("full", PushOutcome.Fault(PushErrorCode.TooManyTopics));

        // Success carries no error text, so callers should look at the flag and not expect a
        // message.
        Assert.Equal((true, null), Outcome(game, f => QSDK.Notification.SubscribeAsync("ok", f)));
        Assert.Equal((false, "SubscribeAsync canceled"), Outcome(game, f => QSDK.Notification.SubscribeAsync("gone", f)));
        Assert.Equal((false, "UnsubscribeAsync canceled"), Outcome(game, f => QSDK.Notification.UnsubscribeAsync("gone", f)));

        // Built anew instead of being taken from the service. An exception that was never thrown
        // has no stack trace, so two with the same code and message print the same text.
        string full = new PushServiceException(PushErrorCode.TooManyTopics, "Push request failed: TooManyTopics").ToString();
        Assert.Equal((false, "SubscribeAsync encounted an errorError.TooManyTopics: " + full),
            Outcome(game, f => QSDK.Notification.SubscribeAsync("full", f)));
    }

    [Fact]
    public void A_fault_lists_every_inner_error_flattened_with_a_code_only_for_the_service_own_errors()
    {
        var service = new PushServiceException(PushErrorCode.InvalidTopicName, "bad topic");
        var other = new InvalidOperationException("socket closed");
        // The nested aggregate puts one error a level deeper than the other; the report has to
        // flatten them to find both.
        var task = Task.FromException(new AggregateException(service, new AggregateException(other)));
        (bool, string?)? seen = null;

        // Called directly with a finished task, so the callback has run by the next line and no
        // session or frame is needed.
        QSDK.Notification.ActiveFinishEvent((c, e) => seen = (c, e), task, "SubscribeAsync");

        // The service's own error gets its code in front, while the other is added as plain text,
        // with no separator between the two.
        Assert.Equal((false, "SubscribeAsync encounted an error" + "Error.InvalidTopicName: " + service + other), seen);
        QSDK.Notification.ActiveFinishEvent(null, task, "SubscribeAsync"); // no handler: nothing to call
    }

    /// <summary>A push service whose subscriptions are finished by the test, from any thread.</summary>
    private sealed class ManualPush : IPushMessaging
    {
        /// <summary>
        /// Kept in the order of the calls, so the newest request is the last entry.
        /// </summary>
        public readonly List<TaskCompletionSource> Open = new();
        public Task RequestPermissionAsync() => Task.CompletedTask;
        public Task SubscribeAsync(string topic) => Add();
        public Task UnsubscribeAsync(string topic) => Add();
        /// <summary>
        /// Empty accessors satisfy the interface without storing handlers, since no token or
        /// message is raised here.
        /// </summary>
        public event Action<string>? TokenReceived { add { } remove { } }
        public event Action<PushMessage>? MessageReceived { add { } remove { } }

        private Task Add()
        {
            var tcs = new TaskCompletionSource();
            Open.Add(tcs);
            return tcs.Task;
        }
    }

    [Fact]
    public void A_completion_from_another_thread_is_handled_on_the_main_thread_on_a_later_frame()
    {
        var push = new ManualPush();
        var game = GameSession.Start(services: world =>
        {
            // Takes the usual fakes and replaces just the push service, so the rest of the game
            // starts as in the other tests.
            var f = ServiceSet.CreateFakes(world);
            return new ServiceSet(f.Timer, f.AdSettings, f.Ads, f.AppOpen, f.Analytics, f.Attribution, push, f.AppCore);
        });
        int mainThread = Environment.CurrentManagedThreadId;
        int? handledOn = null;
        QSDK.Notification.SubscribeAsync("t", (_, _) => handledOn = Environment.CurrentManagedThreadId);

        // Start-up may have opened requests of its own, so the last entry is the one made just
        // above.
        var worker = new Thread(() => push.Open[^1].SetResult());
        worker.Start();
        // Waiting for the worker to end makes the next check meaningful: the task is finished by
        // then, and the callback still must not have run on that thread.
        worker.Join();
        Assert.Null(handledOn);

        game.Host.StepUntil(() => handledOn is not null, 10);
        // The callback touches game state in real use, so it has to run on the thread that steps
        // the host.
        Assert.Equal(mainThread, handledOn);
    }
}
