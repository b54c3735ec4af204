/*
 * Plays one crowded battle and, every quarter second, turns each visible health strip into a
 * screen rectangle and adds up how much of it nearer strips cover. The rectangles are rebuilt for
 * each sample, since fighters and their depths change as the battle runs.
 */
using System.Numerics;
using Mergefield.Game.Meta;
using Mergefield.Game.Tests.Support;

namespace Mergefield.Game.Tests.Combat;

/// <summary>The health strips of a big melee, as the screen shows them: none hidden more than half by a nearer one.</summary>
[Collection(GameCollection.Name)]
public class BarStackTests
{
    private static string E(int type, int grade, int cell) => $$"""{"type":{{type}},"evolution":{{grade}},"index_pos":{{cell}}}""";

    [Fact]
    public void At_level_20_with_15_a_side_no_health_strip_is_hidden_more_than_half_by_another()
    {
        // One grade per cell from 0 to 14; the type alternates with the cell number, so both kinds
        // are mixed across the board.
        int[] grades = { 6, 5, 5, 4, 4, 6, 5, 4, 5, 6, 5, 4, 3, 5, 6 };
        var team = string.Join(",", Enumerable.Range(0, 15).Select(c => E(c % 2, grades[c], c)));
        var game = GameSession.Start(p =>
        {
            p.SetInt("level_unlock", 19);
            p.SetInt("animal_level", 8);
            p.SetInt("human_level", 8);
            p.SetString("current_team", "{\"positions\":[" + team + "]}");
        });
        var control = game.Control;
        Assert.Equal(15, control.enemies.Count);
        control.StartBattle();
        var cam = game.World.MainCamera!;
        int crowded = 0;
        // At most 120 samples of 0.25 s, so 30 s of battle, or less if it is decided sooner.
        for (int sample = 0; sample < 120 && control.winstatus == Mergefield.Game.Board.winstatus.none; sample++)
        {
            game.Host.StepSeconds(0.25f);
            var strips = new List<(float Depth, Vector2 Min, Vector2 Max)>();
            foreach (var f in control.allies.Cast<Mergefield.Game.Combat.Fighter>().Concat(control.enemies))
            {
                var bar = f.hp_fill.Transform.Parent!.Parent!.GameObject.GetComponent<FacingBar>()!;
                if (!bar.IsActiveAndEnabled || !bar.StripShown) continue;
                var centre = cam.WorldToScreenPoint(bar.Transform.Position);
                // A point one world unit along the camera's own up direction gives the pixels per
                // unit at this bar's depth, which scales the strip's world size to the screen.
                var up = cam.WorldToScreenPoint(bar.Transform.Position + Vector3.Transform(Vector3.UnitY, cam.Transform.Rotation));
                float perUnit = MathF.Abs(up.Y - centre.Y);
                var half = bar.StripWorldSize() * perUnit * 0.5f;
                var c = new Vector2(centre.X, centre.Y);
                strips.Add((bar.Depth, c - half, c + half));
            }
            if (strips.Count >= 6) crowded++;
            foreach (var s in strips)
            {
                float area = (s.Max.X - s.Min.X) * (s.Max.Y - s.Min.Y), covered = 0f;
                // Overlaps are simply summed, so an area under two nearer strips counts twice and
                // the check errs on the strict side. For example, a 40 by 6 strip overlapped over
                // 10 by 6 is 60 of 240, or 25% covered.
                foreach (var o in strips)
                {
                    if (o.Depth >= s.Depth) continue; // only nearer strips are drawn over it
                    float w = MathF.Min(s.Max.X, o.Max.X) - MathF.Max(s.Min.X, o.Min.X);
                    float h = MathF.Min(s.Max.Y, o.Max.Y) - MathF.Max(s.Min.Y, o.Min.Y);
                    if (w > 0 && h > 0) covered += w * h;
                }
                Assert.True(covered <= area * 0.5f, $"at {sample * 0.25f:0.00} s a strip is {covered / area:P0} covered by nearer ones");
            }
        }
        // Without at least five samples showing six or more strips, the overlap check could pass
        // with hardly anything to compare.
        Assert.True(crowded > 4, "the fight never showed a crowd of hurt fighters");
    }
}
