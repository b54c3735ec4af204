using Mergefield.Desktop.Window;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Mergefield.Desktop.Rendering;
using Mergefield.Engine.Hosting;
using Mergefield.Game.Board;
using Raylib_cs;

namespace Mergefield.Bench;

/// <summary>
/// Draws the 15-a-side battle frame in a real window (run under a virtual screen): the full board against the
/// level with the most enemies, a second and a half into the fight, with the sprites already painted. One operation
/// is one frame from BeginDrawing to the swap. Each setting runs in its own process, so the window's multisampling
/// can differ; the set-up prints the frame's draw calls, triangles and resident memory, and saves a screenshot when
/// MERGEFIELD_BENCH_SHOTS names a folder.
/// </summary>
[MemoryDiagnoser]
public class BattleFrameBench
{
    private const int FramesIntoBattle = 40;
    private HeadlessHost _host = null!;
    private FrameRenderer _renderer = null!;

    [Params("reference", "light")]
    public string Settings { get; set; } = "light";

    private RenderSettings Chosen => Settings == "reference" ? RenderSettings.Reference : RenderSettings.Light;

    [GlobalSetup]
    public void Setup()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(Chosen.Multisampling ? ConfigFlags.Msaa4xHint : 0);
        Raylib.InitWindow(540, 960, "Mergefield bench");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("no window: run under a virtual screen (xvfb-run)");
        GlDrawCounter.Install();

        _host = GameScenario.Start();
        var control = LevelControl.instance!;
        control.StartBattle();
        _host.StepFrames(FramesIntoBattle);
        if (control.allies.Count < 15) throw new InvalidOperationException($"only {control.allies.Count} allies on the field");

        _renderer = new FrameRenderer(Chosen);
        for (int i = 0; i < 3; i++) Frame();
        GlDrawCounter.Reset();
        Frame();
        long calls = GlDrawCounter.DrawCalls, triangles = GlDrawCounter.TrianglesDrawn;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"// battle frame ({Settings}): {calls} draw calls, {triangles} triangles, {control.allies.Count} allies, {control.enemies.Count} enemies, resident {Environment.WorkingSet / (1024 * 1024)} MB"));
        SaveShot();
    }

    private void SaveShot()
    {
        var dir = Environment.GetEnvironmentVariable("MERGEFIELD_BENCH_SHOTS");
        if (string.IsNullOrEmpty(dir)) return;
        Directory.CreateDirectory(dir);
        Raylib.BeginDrawing();
        _renderer.Draw(_host.World, PlayArea.Whole(_host.World.Screen.Width, _host.World.Screen.Height));
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, Path.Combine(dir, $"battle-frame-{Settings}.png"));
        Raylib.UnloadImage(image);
        Raylib.EndDrawing();
    }

    [Benchmark]
    public void Frame()
    {
        Raylib.BeginDrawing();
        _renderer.Draw(_host.World, PlayArea.Whole(_host.World.Screen.Width, _host.World.Screen.Height));
        Raylib.EndDrawing();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _renderer.Dispose();
        Raylib.CloseWindow();
    }
}
