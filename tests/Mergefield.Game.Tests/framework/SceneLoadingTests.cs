/*
 * Runs the start-up path on a headless host, from the loader scene through its percentage count to
 * the game scene. One class follows the first start frame by frame; the other returns to scene 0
 * in a running session and checks that neither the loader nor the level is built twice.
 */
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Storage;
using Mergefield.Game.Board;
using Mergefield.Game.Framework;
using Mergefield.Game.Tests.Support;
using Mergefield.Engine.Scenes;

namespace Mergefield.Game.Tests.Framework;

[Collection(GameCollection.Name)]
public class SceneLoadingTests
{
    [Fact]
    public void The_loader_waits_three_seconds_then_counts_up_and_opens_the_game_scene()
    {
        var host = new HeadlessHost(1, new MemoryPreferenceStore(), new Mergefield.Engine.Platform.DeviceInfo { IsDevelopmentBuild = true });
        GameBootstrap.Start(host.World);
        var loader = host.World.FindObjectOfType<SceneData>()!;

        host.StepSeconds(2.9f);
        Assert.False(loader.content.ActiveSelf);

        var texts = new List<string>();
        int switchedAt = -1;
        // The limit of 120 frames keeps a loader that never switches from hanging the run;
        // switchedAt then stays -1 and the assertion after the loop reports it.
        for (int frame = 0; frame < 120 && switchedAt < 0; frame++)
        {
            host.Step();
            if (loader.content.ActiveSelf) texts.Add(loader.txtLoading.Content);
            if (host.World.Scenes.ActiveScene.BuildIndex == 1) switchedAt = frame;
        }

        Assert.True(switchedAt > 0, "the game scene never opened");
        Assert.Equal("Loading 0%", texts[0]);
        Assert.Equal("Loading 100%", texts[^1]);
        Assert.DoesNotContain(texts, t => t is "Loading 90%" or "Loading 95%");
        // Cuts the prefix and the percent sign, so "Loading 40%" gives 40. Comparing with the
        // sorted list lets a number repeat but not fall.
        var numbers = texts.Select(t => int.Parse(t["Loading ".Length..^1], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(numbers.OrderBy(n => n), numbers);
        Assert.False(loader.content.ActiveSelf);
        Assert.True(loader.IsAlive); // the loader is kept across the scene change

        host.StepFrames(3);
        Assert.NotNull(LevelControl.instance);
    }
}

[Collection(GameCollection.Name)]
public class SceneReloadTests
{
    [Fact]
    public void Loading_the_start_up_scene_again_builds_the_next_level_once()
    {
        var game = GameSession.Start(p => p.SetInt("level_unlock", 3));
        int builds = 0;
        // Subscribed once the session is up, so only loads that follow the return to scene 0 are
        // counted.
        game.World.Scenes.SceneLoaded += s => { if (s.BuildIndex == 1) builds++; };

        game.World.Scenes.LoadScene(0);
        game.Host.StepSeconds(6f);

        Assert.Equal(1, builds);
        var loaders = new List<SceneData>();
        // Inactive objects are included so that a hidden second loader would also be found.
        game.World.Scenes.FindObjectsOfType(loaders, includeInactive: true);
        Assert.Single(loaders);
        Assert.Equal(4, game.Control.cur_level);
    }
}
