using Mergefield.Desktop.Rendering;
using Mergefield.Desktop.Tests.Isolation;
using Mergefield.Game.Board;
using Mergefield.Game.Content;
using Raylib_cs;

namespace Mergefield.Desktop.Tests;

/// <summary>The popups' pictures of the fighters, rendered from their models in a real GL context.</summary>
public class PortraitTests
{
    [DisplayFact]
    public void A_portrait_shows_the_fighter_upright_on_a_clear_background() => InOwnProcess.Run(Portraits);

    private static void Portraits()
    {
        TestWindow.With(300, 300, () =>
        {
            using var sprites = new SpriteLibrary();
            foreach (var (kind, grade) in new[] { (animal_type.animal, 0), (animal_type.human, 9) })
            {
                var img = Raylib.LoadImageFromTexture(sprites.Get(FighterPortraits.For(kind, grade)));
                var pic = Picture.FromImage(img);
                Raylib.UnloadImage(img);
                string what = $"{kind} e{grade + 1}";
                if (Environment.GetEnvironmentVariable("MERGEFIELD_TEST_PICTURES") is { Length: > 0 } dir)
                    TestWindow.Save(pic, Path.Combine(dir, $"portrait-{kind}-{grade + 1}.png"));

                Assert.Equal(PortraitRenderer.Size, pic.Width);
                foreach (var (x, y) in new[] { (2, 2), (pic.Width - 3, 2), (2, pic.Height - 3), (pic.Width - 3, pic.Height - 3) })
                    Assert.True(pic[x, y].A == 0, $"{what}: the corner ({x},{y}) is not clear");

                var body = pic.Centroid(c => c.A > 200);
                Assert.True(body.Count > pic.Width * pic.Height / 8, $"{what}: only {body.Count} pixels of fighter");
                Assert.InRange(body.X, pic.Width * 0.3f, pic.Width * 0.7f);
                if (kind == animal_type.human)
                {
                    // The face is skin-coloured and sits above the middle of the body: the picture is not upside down.
                    var face = pic.Centroid(c => c.A > 200 && c.R > c.G + 15 && c.G > c.B + 30);
                    Assert.True(face.Count > 50 && face.Y < body.Y, $"{what}: face at {face.Y:0} ({face.Count} px), body at {body.Y:0}");
                }
            }
        });
    }
}
