using System.Numerics;
using Mergefield.Desktop.Tests.Isolation;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Rendering;
using Mergefield.Engine.Scenes;
using EColor = Mergefield.Engine.Rendering.Color;

namespace Mergefield.Desktop.Tests;

/// <summary>
/// Ground sprites lie one over another by their order, whatever their pictures and whichever was made first; only
/// sprites of the same order may be drawn grouped by picture.
/// </summary>
[Collection(WindowCollection.Name)]
public class GroundSpriteOrderTests
{
    private const int Size = 200;

    [DisplayFact]
    public void The_higher_order_lies_on_top_whatever_the_picture_or_the_making_order() => InOwnProcess.Run(HigherOrderOnTop);

    private static void HigherOrderOnTop()
    {
        TestWindow.With(Size, Size, () =>
        {
            // (order of the green "dot", made first; order of the red "circle", made second): which shows on top.
            // "circle" sorts before "dot" by name, so the first case fails if the name goes before the order, the
            // second if the making order does.
            foreach (var (dotOrder, circleOrder, redOnTop) in new[] { (0, 1, true), (1, 0, false) })
            {
                var host = new HeadlessHost(width: Size, height: Size);
                var w = host.World;
                var cam = new GameObject(w, "cam");
                cam.Transform.Position = new Vector3(0f, 6f, -2f);
                cam.Transform.LookAt(Vector3.Zero);
                cam.AddComponent<Engine.Rendering.Camera>().BackgroundColor = new EColor(0f, 0f, 0f);
                Ground(w, "dot", new EColor(0f, 1f, 0f), dotOrder);
                Ground(w, "circle", new EColor(1f, 0f, 0f), circleOrder);
                host.Step();

                var centre = TestWindow.Render(w)[Size / 2, Size / 2];
                Assert.True(redOnTop ? centre.R > 200 && centre.G < 60 : centre.G > 200 && centre.R < 60,
                    $"dot order {dotOrder}, circle order {circleOrder}: the centre is {centre}");
            }
        });
    }

    private static void Ground(World w, string picture, EColor color, int order)
    {
        var sprite = new GameObject(w, picture).AddComponent<SpriteRenderer>();
        sprite.SpriteName = picture;
        sprite.Size = new Vector2(3f, 3f);
        sprite.Color = color;
        sprite.SortingOrder = order;
        sprite.Transform.Position = new Vector3(0f, 0.02f, 0f);
    }
}
