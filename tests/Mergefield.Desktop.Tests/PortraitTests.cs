/*
 * Renders fighter portraits in a small test window and reads the textures back to judge them by
 * their pixels. The first test measures finished pictures from the SpriteLibrary. The next two
 * drive a PortraitRenderer by hand, where StartFrame opens a frame and Get asks for a slot, with a
 * time budget of zero so that the pacing does not depend on the machine's speed. The last makes a
 * picture while other drawing is under way. Each test body is a static method run through
 * InOwnProcess.
 */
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
                // Set this variable to a folder to keep the pictures for a look by eye; unset or
                // empty, nothing is written.
                if (Environment.GetEnvironmentVariable("MERGEFIELD_TEST_PICTURES") is { Length: > 0 } dir)
                    TestWindow.Save(pic, Path.Combine(dir, $"portrait-{kind}-{grade + 1}.png"));

                Assert.Equal(PortraitRenderer.Size, pic.Width);
                // Samples each corner two pixels in from the edges; Width - 3 mirrors 2.
                foreach (var (x, y) in new[] { (2, 2), (pic.Width - 3, 2), (2, pic.Height - 3), (pic.Width - 3, pic.Height - 3) })
                    Assert.True(pic[x, y].A == 0, $"{what}: the corner ({x},{y}) is not clear");

                // Counts nearly opaque pixels only, so soft edges do not pull the centre. The
                // fighter must fill more than an eighth of the picture and be centred within the
                // middle 40% of its width.
                var body = pic.Centroid(c => c.A > 200);
                Assert.True(body.Count > pic.Width * pic.Height / 8, $"{what}: only {body.Count} pixels of fighter");
                Assert.InRange(body.X, pic.Width * 0.3f, pic.Width * 0.7f);
                if (kind == animal_type.human)
                {
                    // The face is skin-coloured and sits above the middle of the body: the picture is not upside down.
                    var face = pic.Centroid(c => c.A > 200 && c.R > c.G + 15 && c.G > c.B + 30);
                    // Image rows count downwards, so a smaller Y means higher up. The minimum of
                    // 50 pixels keeps a few stray matches from passing as a face.
                    Assert.True(face.Count > 50 && face.Y < body.Y, $"{what}: face at {face.Y:0} ({face.Count} px), body at {body.Y:0}");
                }
            }
        });
    }

    [DisplayFact]
    public void A_frame_makes_one_picture_at_least_and_leaves_the_rest_clear_for_later_frames() => InOwnProcess.Run(Paced);

    private static void Paced()
    {
        TestWindow.With(300, 300, () =>
        {
            using var sprites = new SpriteLibrary();
            using var pass = new ScenePass(sprites, RenderSettings.Light);
            using var portraits = new PortraitRenderer(sprites, pass, frameBudget: TimeSpan.Zero);
            int[] tab = [0, 1, 2];
            int[] madePerFrame = new int[3];
            for (int frame = 0; frame < 3; frame++)
            {
                portraits.StartFrame();
                // Get makes the picture as well as returning it, so this count is what drives the
                // work. With no time budget each frame adds one: the first frame ends with one of
                // the three slots at full size, the second with two, the third with all three.
                madePerFrame[frame] = tab.Count(slot => portraits.Get(slot).Width == PortraitRenderer.Size);
                // What is not made yet shows nothing at all.
                foreach (int slot in tab)
                    if (portraits.Get(slot).Width != PortraitRenderer.Size) AssertClear(portraits.Get(slot));
            }
            Assert.Equal([1, 2, 3], madePerFrame);
        });
    }

    [DisplayFact]
    public void Once_the_game_has_settled_every_picture_is_made_ahead_of_being_asked_for_but_never_in_a_battle() => InOwnProcess.Run(Ahead);

    private static void Ahead()
    {
        TestWindow.With(300, 300, () =>
        {
            using var sprites = new SpriteLibrary();
            using var pass = new ScenePass(sprites, RenderSettings.Light);
            using var portraits = new PortraitRenderer(sprites, pass, frameBudget: TimeSpan.Zero);
            // Enough frames for the initial wait plus one interval for each picture.
            const int settled = PortraitRenderer.AheadFrom + PortraitRenderer.AheadEvery * PortraitRenderer.Count;
            // A battle's frames make none ahead: the one asked for is made, the rest wait.
            for (int frame = 0; frame <= settled; frame++) portraits.StartFrame(makeAhead: false);
            // Uses up the one picture a frame makes even without time left; otherwise asking for
            // slot 1 below would make it and fail the check.
            portraits.Get(0);
            for (int slot = 1; slot < PortraitRenderer.Count; slot++)
                Assert.NotEqual(PortraitRenderer.Size, portraits.Get(slot).Width);
            // Back at the board they are all made ahead.
            for (int frame = 0; frame < settled; frame++)
                portraits.StartFrame();
            // No time left in this frame: only pictures made ahead can show.
            portraits.StartFrame();
            portraits.Get(0);
            for (int slot = 0; slot < PortraitRenderer.Count; slot++)
                Assert.Equal(PortraitRenderer.Size, portraits.Get(slot).Width);
        });
    }

    [DisplayFact]
    public void Making_a_picture_in_the_middle_of_the_interface_keeps_the_interface_where_it_was_being_drawn() => InOwnProcess.Run(KeepsOffset);

    private static void KeepsOffset()
    {
        TestWindow.With(300, 300, () =>
        {
            using var sprites = new SpriteLibrary();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            // The interface is drawn moved into the play area, as in a window wider than the game.
            Rlgl.PushMatrix();
            // Moves the 20 by 20 square below to x 150 to 169. Pixel (160,10) lies inside it,
            // while (10,10) is where it would land if making the portrait reset the matrix.
            Rlgl.Translatef(150, 0, 0);
            // The returned texture is not needed: the first request for this portrait renders it
            // here, between the translation and the square.
            sprites.Get(FighterPortraits.For(animal_type.animal, 0));
            Raylib.DrawRectangle(0, 0, 20, 20, Color.Red);
            Rlgl.PopMatrix();
            // Raylib collects draw calls in a batch, so the square must be flushed to the frame
            // before the screen is read back.
            Rlgl.DrawRenderBatchActive();
            var img = Raylib.LoadImageFromScreen();
            var pic = Picture.FromImage(img);
            Raylib.UnloadImage(img);
            Raylib.EndDrawing();
            Assert.Equal(Color.Red, pic[160, 10]);
            Assert.Equal(Color.Black, pic[10, 10]);
        });
    }

    /// <summary>
    /// Reads the texture back from the GPU and checks alpha alone, since the colour of a fully
    /// transparent pixel does not show.
    /// </summary>
    private static void AssertClear(Texture2D texture)
    {
        var img = Raylib.LoadImageFromTexture(texture);
        var pic = Picture.FromImage(img);
        Raylib.UnloadImage(img);
        Assert.All(pic.Pixels, c => Assert.Equal(0, c.A));
    }
}
