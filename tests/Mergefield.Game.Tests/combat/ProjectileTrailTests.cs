using System.Numerics;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Rendering;
using Mergefield.Engine.Scenes;
using Mergefield.Game.Combat;

namespace Mergefield.Game.Tests.Combat;

/// <summary>A trail's ghosts lie on the points its projectile passed, a spacing of frames apart, round its ring of points.</summary>
public class ProjectileTrailTests
{
    /// <summary>Flies one unit along x a frame.</summary>
    private sealed class Flight : Behaviour
    {
        protected override void Update() => Transform.LocalPosition += Vector3.UnitX;
    }

    private static (HeadlessHost Host, ProjectileTrail Trail) Thrown(int ghosts, int spacing)
    {
        var host = new HeadlessHost();
        var projectile = host.World.CreateObject("projectile");
        projectile.AddComponent<Flight>();
        var shapes = new ShapeRenderer[ghosts];
        for (int i = 0; i < ghosts; i++)
            shapes[i] = ShapeRenderer.Create(host.World, "trail", ShapeKind.Sphere, Color.White, Vector3.Zero, Vector3.One, projectile.Transform);
        var trail = projectile.AddComponent<ProjectileTrail>();
        trail.spacing = spacing;
        trail.SetGhosts(shapes);
        return (host, trail);
    }

    [Theory]
    [InlineData(4, 2, 3)]
    [InlineData(4, 2, 30)] // round the ring of nine points several times
    [InlineData(3, 1, 7)]
    [InlineData(2, 3, 5)]
    [InlineData(1, 0, 4)]
    public void Each_ghost_lies_where_the_projectile_was_its_spacing_of_frames_ago(int ghosts, int spacing, int frames)
    {
        var (host, trail) = Thrown(ghosts, spacing);
        host.StepFrames(frames);
        for (int i = 0; i < ghosts; i++)
        {
            // Before the flight began, the ghosts wait at the start.
            float expected = Math.Max(0, frames - (i + 1) * spacing);
            Assert.Equal(expected, trail.ghosts[i].Transform.Position.X, 4);
        }
    }

    [Fact]
    public void A_spacing_changed_without_a_new_ring_still_lays_ghosts_on_passed_points()
    {
        var (host, trail) = Thrown(4, 2);
        host.StepFrames(5);
        trail.spacing = 5;
        host.StepFrames(11);
        foreach (var g in trail.ghosts)
        {
            float x = g.Transform.Position.X;
            Assert.InRange(x, 0f, 16f);
            Assert.Equal(MathF.Round(x), x, 3);
        }
    }
}
