/*
 * Checks which cues reach the audio output when a player buys, is refused, starts a battle, merges
 * or drops a fighter. A test starts a session from seeded preferences, marks how much has been
 * played so far, performs an action and examines only what came after the mark. Cue names come
 * from the session's list of played sounds; volumes and timing come from the recorded output
 * events, which can also be mixed down again for comparison.
 */
using Mergefield.Engine.Audio;
using Mergefield.Game.Content;
using Mergefield.Game.Tests.Support;

namespace Mergefield.Game.Tests.Meta;

[Collection(GameCollection.Name)]
public class SoundCueTests
{
    /// <summary>
    /// The doubled dollar sign makes single braces literal JSON and double braces the holes, so
    /// E(0, 2, 8) gives type 0, evolution 2, index_pos 8.
    /// </summary>
    private static string E(int type, int grade, int cell) => $$"""{"type":{{type}},"evolution":{{grade}},"index_pos":{{cell}}}""";

    private static RecordingAudioOutput Recording(GameSession game) => (RecordingAudioOutput)game.World.Audio.Output;

    [Fact]
    public void Fight_a_purchase_and_a_refused_purchase_each_sound_their_own_cue()
    {
        var game = GameSession.Start(p =>
        {
            p.SetInt("level_unlock", 3);
            p.SetString("long_coin", "1000000");
            p.SetString("current_team", "{\"positions\":[" + E(0, 0, 0) + "]}");
        });
        // Starting the session may already have played sounds, so the mark is taken after it and
        // renewed before the next action.
        int from = game.PlayedSounds().Count;
        game.Control.BuyAnimal();
        Assert.Equal(["buy", "spawn"], game.PlayedSounds().Skip(from));

        game.Prefs.SetString("long_coin", "0");
        from = game.PlayedSounds().Count;
        game.Control.BuyAnimal();
        Assert.Equal(["click", "refuse"], game.PlayedSounds().Skip(from));
        Assert.Equal("Not enough money", game.Notice);

        from = game.PlayedSounds().Count;
        game.Control.StartBattle();
        Assert.Equal("fight", game.PlayedSounds()[from]);
    }

    [Fact]
    public void A_merge_to_a_new_grade_is_heard_as_the_new_grade_alone()
    {
        var game = GameSession.Start(p =>
        {
            p.SetInt("level_unlock", 3);
            p.SetInt("animal_level", 3);
            p.SetString("current_team", "{\"positions\":[" + E(0, 2, 0) + "," + E(0, 2, 8) + "]}");
        });
        var recording = Recording(game);
        // Steps bound the stretch to be mixed, while the event count marks where the new events
        // begin in the list.
        int from = recording.Steps, first = recording.Events.Count;
        game.Drag(game.AllyOn(8)!, 0);
        game.Host.StepSeconds(2f);
        int to = recording.Steps;
        var played = recording.Events.Skip(first).Where(e => e.Kind == AudioEventKind.OneShot).Select(e => e.Clip!.Name).ToList();
        Assert.Contains("newlevel", played);
        Assert.Contains("merge", played);

        // Mixed as the window mixes it, the moment sounds exactly as if it had played the new grade's cue alone.
        var events = recording.Events;
        int at = events.First(e => e.Clip?.Name == "newlevel").Step;
        string[] covered = ["merge", "spawn", "drop", "click"];
        // Removes the four covered cues only at the step of the new-grade cue; music and other
        // steps stay. Equal mixdowns then prove that those cues added nothing audible, although
        // merge is present among the events.
        var without = events.Where(e => e.Step != at || e.Kind != AudioEventKind.OneShot || !covered.Contains(e.Clip!.Name)).ToList();
        Assert.Equal(Mixdown.Render(without, from, to), Mixdown.Render(events, from, to));
    }

    [Fact]
    public void The_board_drops_a_fighter_at_the_volume_its_clip_is_levelled_for()
    {
        var game = GameSession.Start(p =>
        {
            p.SetInt("level_unlock", 3);
            p.SetString("current_team", "{\"positions\":[" + E(0, 0, 0) + "]}");
        });
        int first = Recording(game).Events.Count;
        game.Drag(game.AllyOn(0)!, 5);
        // The release's scan of the board drops once per fighter it passes; the mixer lets one through.
        var drops = Recording(game).Events.Skip(first).Where(e => e.Clip!.Name == "drop").ToList();
        Assert.NotEmpty(drops);
        Assert.All(drops, d => Assert.Equal(SoundBank.DropVolume, d.Volume));
    }
}
