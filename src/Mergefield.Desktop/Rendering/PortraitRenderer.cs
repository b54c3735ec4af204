using System.Diagnostics;
using System.Numerics;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Mathematics;
using Mergefield.Engine.Rendering;
using Mergefield.Engine.Scenes;
using Mergefield.Game.Board;
using Mergefield.Game.Content;
using Raylib_cs;

namespace Mergefield.Desktop.Rendering;

/// <summary>
/// Pictures of the fighters for the interface, rendered from their real models: each one is built once in a small
/// world of its own (so nothing reaches the game), drawn into a texture, and kept. The frame's own scene pass draws
/// them when there is one (its meshes and shaders are made and warm); a bare sprite library gets a pass of its own.
/// A list of fifteen pictures would hold one frame for 100-250 ms on a software renderer, so a frame spends a few
/// milliseconds on pictures (at least one) and the rest wait for the next one (shown clear meanwhile); once the game has settled,
/// one picture is made ahead every few frames, so a popup seldom waits at all, but never in a battle's frames: they are
/// the heaviest, and a picture's model and texture would be made in them.
/// </summary>
internal sealed class PortraitRenderer : IDisposable
{
    public const int Size = 256;
    public const int Count = 2 * BoardLimits.GradeCount;

    public const int AheadFrom = 120;
    public const int AheadEvery = 6;
    private static readonly TimeSpan DefaultBudget = TimeSpan.FromMilliseconds(6);

    private readonly SpriteLibrary _sprites;
    private readonly Texture2D?[] _pictures = new Texture2D?[Count];
    private ScenePass? _pass;
    private readonly bool _ownsPass;
    private readonly long _frameBudget;
    private World? _world;
    private Engine.Rendering.Camera? _camera;
    private GameObject? _shown;
    private Texture2D? _clear;
    private long _spent;
    private bool _madeThisFrame;
    private int _frames, _ahead;

    /// <param name="framePass">The frame's scene pass; without one (no frames to spread over) every picture is made when asked.</param>
    /// <param name="frameBudget">Time a frame may spend on pictures beyond the first it makes.</param>
    public PortraitRenderer(SpriteLibrary sprites, ScenePass? framePass, TimeSpan? frameBudget = null)
    {
        _sprites = sprites;
        _frameBudget = framePass is null ? long.MaxValue : (long)((frameBudget ?? DefaultBudget).TotalSeconds * Stopwatch.Frequency);
        _pass = framePass;
        _ownsPass = framePass is null;
    }

    /// <summary>Where a fighter's picture is kept.</summary>
    public static int Slot(animal_type kind, int grade) => (kind == animal_type.human ? BoardLimits.GradeCount : 0) + grade;

    /// <summary>The picture of a fighter, upright and with a clear background; a clear texture while it waits for a later frame.</summary>
    public Texture2D Get(int slot)
    {
        if (_pictures[slot] is { } made) return made;
        if (_madeThisFrame && _spent >= _frameBudget) return Clear();
        long start = Stopwatch.GetTimestamp();
        var picture = Render(slot < BoardLimits.GradeCount ? animal_type.animal : animal_type.human, slot % BoardLimits.GradeCount);
        _spent += Stopwatch.GetTimestamp() - start;
        _madeThisFrame = true;
        _pictures[slot] = picture;
        return picture;
    }

    /// <summary>
    /// Call before the frame draws anything: a new frame's time for pictures, and now and then one made ahead unless
    /// <paramref name="makeAhead"/> is false.
    /// </summary>
    public void StartFrame(bool makeAhead = true)
    {
        _spent = 0;
        _madeThisFrame = false;
        if (++_frames < AheadFrom || _frames % AheadEvery != 0 || !makeAhead) return;
        while (_ahead < Count && _pictures[_ahead] is not null) _ahead++;
        if (_ahead < Count) Get(_ahead);
    }

    private Texture2D Render(animal_type kind, int grade)
    {
        EnsureStage();
        _shown?.SetActive(false);
        var root = new GameObject(_world!, $"portrait_{kind}_{grade}");
        root.Transform.LocalRotation = Mathx.Euler(0, 200, 0); // a three-quarter view of the face
        if (kind == animal_type.human) FighterModels.BuildHuman(_world!, root.Transform, grade, ally: true, FighterTemplates.IsLongHand(grade));
        else FighterModels.BuildAnimal(_world!, root.Transform, grade, ally: true);
        _shown = root;

        // Every grade fills its picture; the label beside it gives the grade.
        float s = FighterModels.LookSize(grade);
        var focus = new Vector3(0, 0.85f * s, 0);
        _camera!.Transform.Position = focus + new Vector3(0, 1.1f, -4.1f) * s;
        _camera.Transform.LookAt(focus);

        var target = Raylib.LoadRenderTexture(Size, Size);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        _pass!.Draw(_world!, _camera, Matrix4x4.Identity, castShadows: false);
        Raylib.EndTextureMode();

        // A render target is stored bottom-up: flip it into an ordinary texture.
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.UnloadRenderTexture(target);
        Raylib.ImageFlipVertical(ref image);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    private Texture2D Clear()
    {
        if (_clear is { } made) return made;
        var image = Raylib.GenImageColor(1, 1, new Raylib_cs.Color(0, 0, 0, 0));
        var clear = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        _clear = clear;
        return clear;
    }

    private void EnsureStage()
    {
        if (_world is not null) return;
        _world = new World(new WorldOptions { ScreenWidth = Size, ScreenHeight = Size });
        var cam = new GameObject(_world, "portrait_camera");
        _camera = cam.AddComponent<Engine.Rendering.Camera>();
        _camera.FieldOfView = 30f;
        var sun = new GameObject(_world, "portrait_light");
        sun.Transform.Rotation = Mathx.Euler(35f, 25f, 0f); // from over the camera's shoulder, onto the face
        var light = sun.AddComponent<DirectionalLight>();
        light.Color = Engine.Rendering.Color.Hex("#FFF4E0");
        light.Intensity = 1.2f;
        light.AmbientColor = Engine.Rendering.Color.Hex("#A8B4D0");
        _pass ??= new ScenePass(_sprites, RenderSettings.Light);
    }

    public void Dispose()
    {
        foreach (var picture in _pictures)
            if (picture is { } t) Raylib.UnloadTexture(t);
        if (_clear is { } clear) Raylib.UnloadTexture(clear);
        if (_ownsPass) _pass?.Dispose();
    }
}
