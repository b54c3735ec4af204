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
/// world of its own (so nothing reaches the game), drawn by a scene pass of its own into a texture, and kept.
/// </summary>
internal sealed class PortraitRenderer : IDisposable
{
    public const int Size = 256;

    private readonly SpriteLibrary _sprites;
    private World? _world;
    private ScenePass? _pass;
    private Engine.Rendering.Camera? _camera;
    private GameObject? _shown;

    public PortraitRenderer(SpriteLibrary sprites) => _sprites = sprites;

    /// <summary>The picture of a fighter, upright and with a clear background.</summary>
    public Texture2D Render(animal_type kind, int grade)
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
        _pass!.Draw(_world!, _camera, Matrix4x4.Identity);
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
        _pass = new ScenePass(_sprites, RenderSettings.Light, castShadows: false);
    }

    public void Dispose() => _pass?.Dispose();
}
