using System.Numerics;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Rendering;
using Mergefield.Engine.Scenes;

namespace Mergefield.Game.Content;

/// <summary>
/// A wrapped gift box beside the field, with a soft glow on the ground around it so it is found at a glance on
/// every map: the map's gift and the chest a lost battle leaves behind, each in colours of its own.
/// </summary>
public static class GiftModel
{
    public static void Build(World world, Transform gift, Color paper, Color ribbon)
    {
        var b = new ModelBuilder(world);
        b.Part("box", gift, ShapeKind.Cube, paper, new Vector3(0, 0.4f, 0), new Vector3(0.8f, 0.8f, 0.8f));
        b.Part("lid", gift, ShapeKind.Cube, Color.Lerp(paper, Color.White, 0.15f), new Vector3(0, 0.86f, 0), new Vector3(0.92f, 0.16f, 0.92f));
        b.Part("ribbon_x", gift, ShapeKind.Cube, ribbon, new Vector3(0, 0.47f, 0), new Vector3(0.96f, 0.82f, 0.16f), emissive: 0.2f);
        b.Part("ribbon_z", gift, ShapeKind.Cube, ribbon, new Vector3(0, 0.47f, 0), new Vector3(0.16f, 0.82f, 0.96f), emissive: 0.2f);
        b.Part("bow_l", gift, ShapeKind.Sphere, ribbon, new Vector3(-0.16f, 1.02f, 0), new Vector3(0.28f, 0.2f, 0.2f), emissive: 0.2f);
        b.Part("bow_r", gift, ShapeKind.Sphere, ribbon, new Vector3(0.16f, 1.02f, 0), new Vector3(0.28f, 0.2f, 0.2f), emissive: 0.2f);
        var glow = new GameObject(world, "glow", gift);
        glow.Transform.LocalPosition = new Vector3(0, 0.03f, 0);
        var ring = glow.AddComponent<SpriteRenderer>();
        ring.SpriteName = "glow";
        ring.Size = new Vector2(2.2f);
        ring.Color = Palette.Gold.WithAlpha(0.8f);
    }
}
