/*
 * Checks push messaging in two forms: LocalPushMessaging, which keeps its topics and token in a
 * JSON file, and RecordingPushMessaging, the fake whose calls end as a test scripts them. Both
 * return tasks that finish on a later frame, so tests step the host before they look at a result.
 * Errors arrive through the task as a PushServiceException with an error code, not as an exception
 * from the call itself.
 */
using System.Text.Json;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Platform;
using Mergefield.Engine.Services;

namespace Mergefield.Engine.Tests.Services;

public class PushMessagingTests
{
    [Fact]
    public void Local_topics_are_kept_in_the_data_folder_and_the_token_is_raised_once_and_kept()
    {
        using var dir = new TempDir();
        var path = dir.File("push.json");
        var host = new HeadlessHost();
        var push = new LocalPushMessaging(path, host.World.Services.Timer, host.World.Log);
        var tokens = new List<string>();
        push.TokenReceived += tokens.Add;
        // A second, empty listener makes sure that another subscriber does not cause the token to
        // be raised again for the first.
        push.TokenReceived += _ => { };

        var sub1 = push.SubscribeAsync("all-fr");
        var sub2 = push.SubscribeAsync("all-fr1");
        // Requested while the subscription to the same topic is still pending. The calls must take
        // effect in the order they were made, or "all-fr1" would remain in the list.
        var unsub = push.UnsubscribeAsync("all-fr1");
        var perm = push.RequestPermissionAsync();
        Assert.False(sub1.IsCompleted); // completions come on a later frame
        host.StepUntil(() => unsub.IsCompleted && perm.IsCompleted);
        // Leaves time for a second token to turn up before they are counted.
        host.StepSeconds(1f);

        Assert.True(sub1.IsCompletedSuccessfully && sub2.IsCompletedSuccessfully && unsub.IsCompletedSuccessfully && perm.IsCompletedSuccessfully);
        Assert.Equal(["all-fr"], push.Topics);
        var token = Assert.Single(tokens);
        Assert.Equal(push.Token, token);

        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        Assert.Equal("all-fr", doc.RootElement.GetProperty("topics")[0].GetString());

        // A new instance on the same file has its token and topics straight from the constructor,
        // with no frame stepped in between.
        var again = new LocalPushMessaging(path, host.World.Services.Timer, host.World.Log);
        Assert.Equal(push.Token, again.Token);
        Assert.Equal(["all-fr"], again.Topics);
        Assert.Empty(host.World.Log.Lines);
    }

    [Fact]
    public void An_invalid_topic_faults_with_the_service_error_code()
    {
        using var dir = new TempDir();
        var host = new HeadlessHost();
        var push = new LocalPushMessaging(dir.File("push.json"), host.World.Services.Timer, new Log());

        // The space and the slash make the name invalid. The call still returns a task, which
        // faults later.
        var task = push.SubscribeAsync("all en/7");
        host.StepUntil(() => task.IsCompleted);

        Assert.True(task.IsFaulted);
        var error = Assert.IsType<PushServiceException>(Assert.Single(task.Exception!.Flatten().InnerExceptions));
        Assert.Equal(PushErrorCode.InvalidTopicName, error.ErrorCode);
        Assert.Equal("InvalidTopicName", error.ErrorCode.ToString());
    }

    [Fact]
    public void A_damaged_topic_file_starts_over_with_one_warning()
    {
        using var dir = new TempDir();
        var path = dir.File("push.json");
        File.WriteAllText(path, "{ not json");
        var log = new Log();
        // The timer is never advanced here, so the fresh token and the empty topic list have to be
        // ready when the constructor returns.
        var push = new LocalPushMessaging(path, new ServiceTimer(), log);

        Assert.Empty(push.Topics);
        Assert.StartsWith("local-", push.Token);
        Assert.Contains("push:", Assert.Single(log.Lines));
    }

    [Theory]
    [InlineData(PushOutcomeKind.Complete, TaskStatus.RanToCompletion)]
    [InlineData(PushOutcomeKind.Fault, TaskStatus.Faulted)]
    [InlineData(PushOutcomeKind.Cancel, TaskStatus.Canceled)]
    public void Scripted_topics_end_the_way_the_test_chose(PushOutcomeKind kind, TaskStatus expected)
    {
        var host = new HeadlessHost();
        var push = Assert.IsType<RecordingPushMessaging>(host.World.Services.Push);
        // The code matters to the Fault case alone. Scripts match the whole topic name: "all-en"
        // below completes normally although "all-en7" begins with it.
        push.Script("all-en7", new PushOutcome(kind, PushErrorCode.NotRegistered));

        var scripted = push.UnsubscribeAsync("all-en7");
        var other = push.UnsubscribeAsync("all-en");
        Assert.False(scripted.IsCompleted);
        host.Step();

        Assert.Equal(expected, scripted.Status);
        Assert.Equal(TaskStatus.RanToCompletion, other.Status);
        Assert.Equal(["Unsubscribe all-en7", "Unsubscribe all-en"], push.Calls);
        if (kind == PushOutcomeKind.Fault)
        {
            var e = Assert.IsType<PushServiceException>(scripted.Exception!.InnerException);
            Assert.Equal(PushErrorCode.NotRegistered, e.ErrorCode);
        }
    }

    [Fact]
    public void A_pending_call_waits_for_the_test_to_finish_it()
    {
        var host = new HeadlessHost();
        var push = Assert.IsType<RecordingPushMessaging>(host.World.Services.Push);
        // Calls without a script of their own now stay open, however many frames pass.
        push.DefaultOutcome = PushOutcome.Pending;

        var task = push.SubscribeAsync("all-vi7");
        host.StepFrames(10);
        Assert.False(task.IsCompleted);

        // The pending call is found by the text under which it was recorded, the action followed
        // by the topic. Finish ends the task at once, without a step, and takes it off the pending
        // count.
        push.Finish("Subscribe all-vi7", PushOutcome.Fault(PushErrorCode.ServiceUnavailable));
        Assert.True(task.IsFaulted);
        Assert.Equal(0, push.PendingCount);
    }
}
