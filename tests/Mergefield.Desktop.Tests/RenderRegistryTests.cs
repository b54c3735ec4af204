/*
 * Checks what the world's Rendering registry offers a renderer as objects are created, hidden,
 * disabled and destroyed. Everything runs on a HeadlessHost, so these are plain facts that need no
 * window or display. Changes of activity and of Enabled are checked at once, while destroyed
 * objects are checked after host.Step().
 */
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Rendering;
using Mergefield.Engine.Scenes;

namespace Mergefield.Desktop.Tests;

public class RenderRegistryTests
{
    [Fact]
    public void Shapes_and_sprites_leave_the_registry_when_destroyed_and_hide_with_their_object()
    {
        var host = new HeadlessHost();
        var w = host.World;
        var parent = new GameObject(w, "parent");
        // Only this shape hangs under the parent; the other two stay independent, so switching the
        // parent off must affect this one alone.
        var a = ShapeRenderer.Create(w, "a", ShapeKind.Cube, Color.Red, default, System.Numerics.Vector3.One, parent.Transform);
        var b = ShapeRenderer.Create(w, "b", ShapeKind.Sphere, Color.Green, default, System.Numerics.Vector3.One);
        var c = ShapeRenderer.Create(w, "c", ShapeKind.Capsule, Color.White, default, System.Numerics.Vector3.One);
        var sprite = new GameObject(w, "s").AddComponent<SpriteRenderer>();
        Assert.Equal(3, w.Rendering.Shapes.Count);
        Assert.Single(w.Rendering.Sprites);

        // The shape's own object is not touched: IsVisible has to take the inactive parent into
        // account.
        parent.SetActive(false);
        Assert.False(a.IsVisible);
        Assert.True(b.IsVisible);
        b.Enabled = false;
        Assert.False(b.IsVisible);

        // Removing from the middle must keep the others reachable.
        GameObject.Destroy(a.GameObject);
        // Destroys just the component, where the shapes go with their whole object; both ways must
        // clear the registry.
        GameObject.Destroy(sprite);
        host.Step();
        Assert.Equal(2, w.Rendering.Shapes.Count);
        Assert.Contains(b, w.Rendering.Shapes);
        Assert.Contains(c, w.Rendering.Shapes);
        Assert.Empty(w.Rendering.Sprites);
        GameObject.Destroy(c.GameObject);
        GameObject.Destroy(b.GameObject);
        host.Step();
        Assert.Empty(w.Rendering.Shapes);
    }

    [Fact]
    public void Main_light_is_the_first_enabled_one_on_an_active_object()
    {
        var host = new HeadlessHost();
        var w = host.World;
        Assert.Null(w.Rendering.MainLight);
        var first = new GameObject(w, "l1").AddComponent<DirectionalLight>();
        var second = new GameObject(w, "l2").AddComponent<DirectionalLight>();
        Assert.Same(first, w.Rendering.MainLight);
        // An inactive object passes the role to the next light in order. Disabling the component
        // of that one then leaves no main light, which is reported as null.
        first.GameObject.SetActive(false);
        Assert.Same(second, w.Rendering.MainLight);
        second.Enabled = false;
        Assert.Null(w.Rendering.MainLight);
    }
}

public class BurstRegistryTests
{
    [Fact]
    public void Particle_bursts_are_listed_for_the_renderer_until_destroyed()
    {
        var host = new HeadlessHost();
        var w = host.World;
        var burst = new GameObject(w, "fx").AddComponent<Mergefield.Engine.Effects.ParticleBurst>();
        // Listed as soon as the component is added, with no step in between.
        Assert.Contains(burst, w.Rendering.Bursts);
        GameObject.Destroy(burst.GameObject);
        host.Step();
        Assert.Empty(w.Rendering.Bursts);
    }
}
