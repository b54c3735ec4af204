using System.Numerics;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Physics;
using Mergefield.Engine.Scenes;

namespace Mergefield.Engine.Tests.Physics;

/// <summary>The sweep keeps last step's order while it still holds; colliders that pass or meet one another must still pair.</summary>
public class SweepOrderTests
{
    /// <summary>Keeps the names of the objects its own object touches now, from the entries and exits it hears.</summary>
    private sealed class Touching : Behaviour
    {
        public readonly SortedSet<string> Now = new(StringComparer.Ordinal);
        protected internal override void OnCollisionEnter(Collision c) => Assert.True(Now.Add(c.GameObject.Name));
        protected internal override void OnCollisionExit(Collision c) => Assert.True(Now.Remove(c.GameObject.Name));
    }

    [Theory]
    [InlineData(0)] // everything moves every step
    [InlineData(2)] // most steps move a single sphere: the order often holds
    [InlineData(3)] // stays still some steps, then jumps
    public void Spheres_crossing_and_meeting_along_x_pair_exactly_as_their_distances_say(int pattern)
    {
        const int count = 6;
        var host = new HeadlessHost();
        var balls = new Transform[count];
        var heard = new Touching[count];
        for (int i = 0; i < count; i++)
        {
            var go = host.World.CreateObject("s" + i);
            go.AddComponent(new SphereCollider { Radius = 0.5f });
            heard[i] = go.AddComponent<Touching>();
            balls[i] = go.Transform;
        }

        var x = new float[count];
        for (int step = 0; step < 60; step++)
        {
            for (int i = 0; i < count; i++)
            {
                bool moves = pattern switch
                {
                    2 => i == step % count,
                    3 => step % 5 == 0,
                    _ => true,
                };
                // On a quarter grid: equal keys (ties) and distances of exactly one (touching) come up often.
                if (moves) x[i] = (i * 37 + step * (i + 1) * 13) % 24 * 0.25f;
                balls[i].Position = new Vector3(x[i], 0f, 0f);
            }
            host.Step();

            for (int i = 0; i < count; i++)
            {
                var expected = Enumerable.Range(0, count)
                    .Where(j => j != i && MathF.Abs(x[i] - x[j]) <= 1f)
                    .Select(j => "s" + j);
                Assert.Equal(expected, heard[i].Now);
            }
        }
    }
}
