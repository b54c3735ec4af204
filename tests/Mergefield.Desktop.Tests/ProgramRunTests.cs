/*
 * Runs the built game as a child process and judges it from outside, by its exit code, its output
 * and the files it leaves in a temporary folder. Most tests hand their options to RunProgram and
 * then inspect the screenshot, the profile database or the data folder once the process has ended.
 * The no-display test starts the process itself because it has to change the child's environment
 * first. The helpers at the end turn a screenshot into numbers, shades per hue and text-like
 * edges, so that the picture test needs no reference image.
 */
using Mergefield.Desktop.Tests.Driving;
using Mergefield.Desktop.Tests.Isolation;
using Raylib_cs;

namespace Mergefield.Desktop.Tests;

/// <summary>Starts the real program under the (virtual) screen, lets it draw, and checks the screenshot it saved.</summary>
[Collection(WindowCollection.Name)]
public sealed class ProgramRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory case, so no run sees files left by
    /// another.
    /// </summary>
    private readonly TempFolder _temp = new("mergefield-desk-");
    private string _dir => _temp.Path;


    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// Waits up to three minutes for the child and returns both streams along with the code, so
    /// that a failed assertion can print what the program said.
    /// </summary>
    private (int Code, string Out, string Err) RunProgram(params string[] args)
    {
        var r = ChildProcess.Run(ChildProcess.StartInfo(_dir, GameWindow.ProgramPath, args), TimeSpan.FromMinutes(3));
        return (r.Code, r.Out, r.Err);
    }

    [DisplayFact]
    public void Draws_frames_and_saves_a_lit_screenshot_with_text()
    {
        var png = Path.Combine(_dir, "shots", "frame.png");
        var (code, stdout, stderr) = RunProgram("--frames", "60", "--screenshot", png, "--data-dir", Path.Combine(_dir, "data"), "--seed", "3");
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        Assert.True(File.Exists(png), "no screenshot written");

        var pic = Picture.Load(png);
        Assert.Equal(DesktopApp.Width, pic.Width);
        Assert.Equal(DesktopApp.Height, pic.Height);

        // Not one flat colour: a drawn world has many.
        Assert.True(pic.DistinctColours() > 200, $"only {pic.DistinctColours()} colours");

        // Lit shading: among pixels of one saturated hue, a spread of brightness (a flat fill has one or two).
        Assert.True(MostShadedHueLevels(pic) >= 6, "no object shows several shades of its colour");

        // Text: crisp light-on-dark edges, as outlined glyphs make.
        Assert.True(TextEdges(pic) > 150, $"too few text edges ({TextEdges(pic)})");
    }

    [DisplayFact]
    public void A_fresh_data_folder_saves_the_first_animal_once_the_first_level_loads()
    {
        // At 1/60 s a step, 330 frames are 5.5 s: the loader's 3 s take 180 of them, leaving 150
        // for the load and the level's first frames. A longer loader needs a higher frame count
        // here.
        var data = Path.Combine(_dir, "fresh");
        // 3 s of loader, the background load and the level's first frames, at the scripted 1/60 s step.
        var (code, stdout, stderr) = RunProgram("--frames", "330", "--screenshot", Path.Combine(_dir, "level.png"), "--data-dir", data);
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");

        // Opened only after the child has exited, so the test reads what was really saved to disk.
        // The team is compared as exact text, so a change in key order or spacing fails too.
        using var store = new Mergefield.Engine.Storage.SqlitePreferenceStore(Path.Combine(data, "profile.db"), new Mergefield.Engine.Platform.Log());
        Assert.Equal("""{"positions":[{"type":0,"evolution":0,"index_pos":2}]}""", store.GetString("current_team"));
        Assert.Equal(1, store.GetInt("animal_spawn_count"));
    }

    /// <summary>
    /// A plain Theory rather than a DisplayFact, since this case needs no screen. A null display
    /// removes the DISPLAY variable altogether, while ":987" leaves it set but pointing nowhere,
    /// and each must give its own reason.
    /// </summary>
    [Theory]
    [InlineData(null, "no display")]
    [InlineData(":987", "cannot connect to the display :987")] // a display that is not there
    public void Without_a_display_the_game_says_so_logs_it_and_exits_1(string? display, string why)
    {
        var data = Path.Combine(_dir, "data");
        var psi = ChildProcess.StartInfo(_dir, GameWindow.ProgramPath, ["--frames", "5", "--data-dir", data]);
        // Removed in both cases, because on a Wayland desktop the window could otherwise open
        // without DISPLAY and the run would not fail.
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display is null) psi.Environment.Remove("DISPLAY");
        else psi.Environment["DISPLAY"] = display;
        var r = ChildProcess.Run(psi, TimeSpan.FromMinutes(1));

        Assert.True(r.Code == 1, r.Describe());
        Assert.Contains("[error] could not open a window: " + why, r.Err);
        // The log is checked apart from stderr, so the reason must still be found in the data
        // folder after the console output is gone.
        Assert.Contains("could not open a window: " + why, File.ReadAllText(Path.Combine(data, "mergefield.log")));
    }

    [DisplayFact]
    public void Help_and_bad_options_exit_without_a_window()
    {
        var (code, stdout, _) = RunProgram("--help");
        Assert.Equal(0, code);
        Assert.Contains("Usage: Mergefield", stdout);
        // A mistyped option gives 2, which tells it apart from the 1 that the refusals in the
        // other tests give.
        var (bad, _, err) = RunProgram("--no-such-option");
        Assert.Equal(2, bad);
        Assert.Contains("unknown option", err);
    }

    [Fact]
    public void Version_names_the_commit_the_program_was_built_from()
    {
        // Git starts in the test's output folder and searches upwards from there, so it reports
        // the checkout that holds this build, whatever the current directory is.
        var git = new System.Diagnostics.ProcessStartInfo("git", ["rev-parse", "HEAD"])
        {
            WorkingDirectory = AppContext.BaseDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        ChildResult head;
        try
        {
            head = ChildProcess.Run(git, TimeSpan.FromMinutes(1));
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Starting a program that is not installed throws Win32Exception. Any code but 0 would
            // do here, as it leads to "unknown" just as git's own failure outside a checkout does.
            head = new ChildResult(-1, "", "no git");
        }
        var (code, stdout, stderr) = RunProgram("--version");
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        // Built in a checkout: its commit (the tree may hold changes since); built without git: "unknown".
        string commit = head.Code == 0 ? head.Out.Trim() : "unknown";
        // Anchored at both ends, so the version must be the whole output: for instance "Mergefield
        // 1.2.3 (commit unknown)" and one line feed. Trim above matters, as git's own line break
        // would otherwise end up inside the pattern.
        Assert.Matches($@"^Mergefield \d+\.\d+\.\d+ \(commit {commit}(-modified)?\)\n$", stdout);
    }

    [DisplayFact]
    public void Screenshots_are_written_in_the_format_their_extension_names()
    {
        // The expected bytes are the opening signatures of PNG and JPEG files, so the content is
        // tested and not just the name. "Shot.JPEG" covers the longer extension and upper case.
        foreach (var (name, magic) in new[] { ("shot.png", new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }), ("shot.jpg", [0xFF, 0xD8, 0xFF]), ("Shot.JPEG", [0xFF, 0xD8, 0xFF]) })
        {
            var file = Path.Combine(_dir, name);
            var (code, stdout, stderr) = RunProgram("--frames", "2", "--screenshot", file, "--data-dir", Path.Combine(_dir, "data"));
            Assert.True(code == 0, $"{name}: exit {code}\n{stdout}\n{stderr}");
            Assert.Equal(magic, File.ReadAllBytes(file)[..magic.Length]);
        }
    }

    [Fact]
    public void A_screenshot_folder_is_made_only_inside_a_folder_that_exists()
    {
        // The file's own folder is made (the lit-screenshot test writes into shots/); two missing levels are a mistake.
        var shot = Path.Combine(_dir, "missing", "shots", "x.png");
        var (code, _, stderr) = RunProgram("--frames", "2", "--screenshot", shot, "--data-dir", Path.Combine(_dir, "data"));
        Assert.Equal(1, code);
        Assert.Contains($"the folder {Path.Combine(_dir, "missing")} does not exist (only the screenshot's own folder is made)", stderr);
        Assert.False(Directory.Exists(Path.Combine(_dir, "missing")), "a folder was made");
        Assert.False(Directory.Exists(Path.Combine(_dir, "data")), "the game started before refusing the screenshot");
    }

    [DisplayFact]
    public void A_screenshot_that_cannot_be_written_fails_the_run()
    {
        // A regular file stands where the path needs a folder, so the write fails even for a user
        // whom folder permissions would not stop.
        var blocker = Path.Combine(_dir, "file");
        File.WriteAllText(blocker, "not a folder");
        var (code, _, _) = RunProgram("--frames", "2", "--screenshot", Path.Combine(blocker, "x.png"), "--data-dir", Path.Combine(_dir, "data"));
        Assert.NotEqual(0, code);
    }

    [DisplayFact]
    public void A_second_copy_on_the_same_data_folder_says_so_and_exits_1_touching_nothing()
    {
        var data = Path.Combine(_dir, "shared");
        Directory.CreateDirectory(data);
        // Deliberately not a database: if the second copy opened the profile and wrote to it, the
        // bytes would no longer match.
        File.WriteAllText(Path.Combine(data, "profile.db"), "the first copy's profile");
        using var first = Mergefield.Engine.Storage.DataFolderLock.TryAcquire(data, out _); // as the running copy holds it
        Assert.NotNull(first);
        // Sorted because the file system promises no order and the lists from before and after are
        // compared item by item. The lock's own file is left out of the comparison.
        string[] Files() => Directory.GetFiles(data).Where(f => Path.GetFileName(f) != Mergefield.Engine.Storage.DataFolderLock.FileName).Order().ToArray();
        var before = Files().ToDictionary(f => f, File.ReadAllBytes);

        var (code, _, err) = RunProgram("--frames", "2", "--data-dir", data);
        Assert.Equal(1, code);
        Assert.Contains($"the game is already running with the data folder {data}", err);
        // Equal names rule out added or removed files; the loop below then rules out changed
        // contents.
        Assert.Equal(before.Keys, Files());
        foreach (var (f, bytes) in before) Assert.Equal(bytes, File.ReadAllBytes(f));
    }

    [DisplayFact]
    public void A_data_folder_path_too_long_for_the_profile_is_refused_at_start()
    {
        // Each name stays under the usual limit of 255 for one path part, while together they pass
        // 500 characters, so it is the total length that has to trigger the refusal.
        var data = Path.Combine(_dir, new string('d', 250), new string('e', 250));
        var (code, _, err) = RunProgram("--frames", "2", "--data-dir", data);
        Assert.Equal(1, code);
        Assert.Contains("cannot use the data folder", err);
        Assert.Contains("at most 400", err);
        Assert.False(Directory.Exists(data), $"{data} exists");
    }

    /// <summary>
    /// Returns the highest number of brightness levels found within one hue, from 0 to 16. Taking
    /// the best hue instead of a sum keeps many flat objects of different colours from passing as
    /// shading.
    /// </summary>
    private static int MostShadedHueLevels(Picture pic)
    {
        // Bucket saturated pixels by hue (12 buckets), then count brightness levels (16 wide) holding 30+ pixels.
        var counts = new int[12, 16];
        foreach (var c in pic.Pixels)
        {
            int max = Math.Max(c.R, Math.Max(c.G, c.B)), min = Math.Min(c.R, Math.Min(c.G, c.B));
            // Near-black and greyish pixels are skipped, as their hue is mostly noise.
            if (max < 40 || max - min < 50) continue;
            int hue = (int)(Hue(c) / 30f) % 12;
            // (200, 50, 50) and (120, 30, 30) both have hue 0 and share bucket 0, but land in
            // levels 12 and 7, so they count as two shades of one colour.
            counts[hue, max / 16]++;
        }
        int best = 0;
        for (int h = 0; h < 12; h++)
        {
            int levels = 0;
            for (int l = 0; l < 16; l++) if (counts[h, l] >= 30) levels++;
            best = Math.Max(best, levels);
        }
        return best;
    }

    /// <summary>
    /// Gives the hue in degrees, from 0 up to but not including 360; a grey has none and gets 0,
    /// which also avoids dividing by zero.
    /// </summary>
    private static float Hue(Color c)
    {
        float r = c.R / 255f, g = c.G / 255f, b = c.B / 255f;
        float max = MathF.Max(r, MathF.Max(g, b)), min = MathF.Min(r, MathF.Min(g, b)), d = max - min;
        if (d <= 0) return 0;
        float h = max == r ? (g - b) / d : max == g ? 2 + (b - r) / d : 4 + (r - g) / d;
        // C#'s remainder keeps the sign, so 360 is added first: (255, 0, 128) gives about -30
        // degrees and comes out near 330.
        return (h * 60f + 360f) % 360f;
    }

    /// <summary>
    /// Counts pixel pairs rather than whole edges: a sharp step from 0 to 255 is counted twice in
    /// its row, once from each of the two pixels before it. The threshold in the test is in these
    /// units.
    /// </summary>
    private static int TextEdges(Picture pic)
    {
        int n = 0;
        for (int y = 0; y < pic.Height; y++)
            for (int x = 0; x + 2 < pic.Width; x++)
            {
                // Compares pixels two apart, so that one blended pixel on a glyph's smoothed edge
                // does not hide the jump. Lumas 240 and 60 count, while 240 and 110 differ by only
                // 130 and do not.
                int a = Picture.Luma(pic[x, y]), b = Picture.Luma(pic[x + 2, y]);
                bool light = a > 225 || b > 225;
                if (light && Math.Abs(a - b) > 140) n++;
            }
        return n;
    }
}
