/*
 * Checks how the start-up component turns the answer of a dependency check into working or silent
 * services. AppCore sets that answer, and can hold it back, before the session starts; the tests
 * then send events and look at analytics, attribution, push calls and the log. Attribution gets
 * events in every state tested, while analytics and push topics wait for an Available answer. Much
 * of the state is static, so the tests also check that a scene reload keeps it and a new session
 * clears it.
 */
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Platform;
using Mergefield.Engine.Services;
using Mergefield.Game.Content;
using Mergefield.Game.Meta;
using Mergefield.Game.Services;
using Mergefield.Game.Tests.Support;
using QuillSDK;

namespace Mergefield.Game.Tests.Services;

[Collection(GameCollection.Name)]
public class FireBaseRemoteTests
{
    /// <summary>
    /// Must be passed as configure, because the check is made during start-up. With hold set, the
    /// answer stays back until Release is called.
    /// </summary>
    private static Action<World> AppCore(DependencyStatus answer, bool hold = false) => world =>
    {
        var core = (LocalAppCore)world.Services.AppCore;
        core.Answer = answer;
        core.Hold = hold;
    };

    private static LocalAppCore Core(GameSession game) => (LocalAppCore)game.World.Services.AppCore;

    private static RecordingPushMessaging Push(GameSession game) => (RecordingPushMessaging)game.World.Services.Push;

    /// <summary>
    /// Counts inactive copies too, so a duplicate that was only disabled still shows.
    /// </summary>
    private static int Remotes(GameSession game)
    {
        var found = new List<FireBaseRemote>();
        game.World.Scenes.FindObjectsOfType(found, includeInactive: true);
        return found.Count;
    }

    [Fact]
    public void Events_before_the_check_answers_reach_attribution_only_and_both_services_after()
    {
        var game = GameSession.Start(configure: AppCore(DependencyStatus.Available, hold: true));
        int analyticsBefore = game.Analytics.Events.Count;
        // Sent while the answer is held. It must not be queued: the last check of this test finds
        // it missing from analytics even after the services are up.
        UIController.LogAFAndFB(game.World, "early", "k", "1");

        Assert.False(FireBaseRemote.initialized);
        Assert.Contains(game.Attribution.Events, e => e.Name == "early");
        Assert.Equal(analyticsBefore, game.Analytics.Events.Count);
        Assert.Empty(Push(game).Calls); // nothing is wired before the answer

        Core(game).Release();
        // Release does not have to take effect at once, so the flag is given up to ten steps.
        game.Host.StepUntil(() => FireBaseRemote.initialized, 10);
        Assert.Equal(DependencyStatus.Available, FireBaseRemote.Instance.dependencyStatus);
        // Goes through the other class's method of the same name, so both entry points are
        // covered: one before the answer, one after.
        AdsAdapter.LogAFAndFB(game.World, "late", "k", "2");

        Assert.Contains(game.Attribution.Events, e => e.Name == "late");
        var late = Assert.Single(game.Analytics.Events, e => e.Name == "late");
        Assert.Equal("2", late["k"]);
        Assert.DoesNotContain(game.Analytics.Events, e => e.Name == "early");
    }

    [Theory]
    [InlineData(DependencyStatus.Missing)]
    [InlineData(DependencyStatus.NeedsUpdate)]
    public void Unavailable_dependencies_log_the_status_once_and_keep_analytics_and_topics_off(DependencyStatus answer)
    {
        var game = GameSession.Start(configure: AppCore(answer));
        // Two seconds leave room for a repeated check or log line to appear before the log is
        // compared.
        game.Host.StepSeconds(2f);

        Assert.False(FireBaseRemote.initialized);
        Assert.Equal(answer, FireBaseRemote.Instance.dependencyStatus);
        // Comparing the whole filtered list, not just looking for the line, also proves that it
        // was logged once and that no other line names Firebase.
        Assert.Equal(["[error] Could not resolve all Firebase dependencies: " + answer],
            game.World.Log.Lines.Where(l => l.Contains("Firebase", StringComparison.Ordinal)).ToList());
        Assert.False(QSDK.Notification.IsInitialized);
        Assert.Empty(Push(game).Calls);

        UIController.LogAFAndFB(game.World, "after", "k", "v");
        Assert.Contains(game.Attribution.Events, e => e.Name == "after");
        Assert.DoesNotContain(game.Analytics.Events, e => e.Name == "after");
    }

    [Theory]
    [InlineData(DependencyStatus.Available)]
    [InlineData(DependencyStatus.Disabled)]
    public void A_reloaded_start_up_scene_leaves_one_starter_and_never_checks_or_subscribes_again(DependencyStatus answer)
    {
        var game = GameSession.Start(configure: AppCore(answer));
        var first = FireBaseRemote.Instance;
        // Taken after start-up, so the later comparison shows whether the reload added any push
        // call.
        int calls = Push(game).Calls.Count;

        game.World.Scenes.LoadSceneNow(StartupSceneBuilder.BuildIndex);
        game.Host.StepSeconds(5f); // the copy goes at the end of its first frame; the loader moves on to the game

        Assert.True(first.IsAlive);
        Assert.Same(first, FireBaseRemote.Instance);
        Assert.Equal(1, Remotes(game));
        Assert.Equal(1, Core(game).CheckCount);
        // The Disabled case stays uninitialized through the reload, so the copy could be tempted
        // to check again; the check count of 1 rules that out.
        Assert.Equal(answer == DependencyStatus.Available, FireBaseRemote.initialized);
        Assert.Equal(calls, Push(game).Calls.Count);
        // Permission is asked for once when the services are available and not at all when they
        // are disabled.
        Assert.Equal(answer == DependencyStatus.Available ? 1 : 0, Push(game).Calls.Count(c => c == "RequestPermission"));
    }

    [Fact]
    public void A_new_token_is_kept_and_handed_to_the_starter()
    {
        var game = GameSession.Start();
        Assert.True(FireBaseRemote.initialized);
        Push(game).RaiseToken("tok-1");
        Assert.Equal("tok-1", QSDK.Notification.Token);

        // A run of the game is a new process: nothing carries over.
        var next = GameSession.Start(configure: AppCore(DependencyStatus.Available, hold: true));
        // The hold keeps the new session from initializing, so what is seen here is the cleared
        // state and not values set again by its own start.
        Assert.False(FireBaseRemote.initialized);
        Assert.False(QSDK.Notification.IsInitialized);
        Assert.Null(QSDK.Notification.Token);
        Assert.Null(QSDK.Notification.OnTokenReceived);
        Assert.Equal(1, Core(next).CheckCount);
    }
}
