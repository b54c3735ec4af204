namespace Mergefield.Desktop.Rendering;

/// <summary>
/// Makes the pieces of a <see cref="FrameRenderer"/> one per call (sprites, meshes, shaders, shadow map, font, edge smoothing), so
/// the loading screen makes one a frame and no frame waits for all of them; the last calls rehearse the scene pass's
/// first draw. Call between BeginDrawing and EndDrawing, before the frame's own picture. Pieces not handed over are
/// freed on dispose.
/// </summary>
internal sealed class RendererBuild(RenderSettings? settings = null) : IDisposable
{
    public sealed record Pieces(SpriteLibrary Sprites, FontText Text, ScenePass Scene, EdgeSmoothing Smoothing);

    private SpriteLibrary? _sprites;
    private ShapeMeshes? _meshes;
    private WorldShader? _shader;
    private ShadowMap? _shadow;
    private FontText? _text;
    private ScenePass? _scene;
    private EdgeSmoothing? _smoothing;
    private int _made;

    private const int PieceCount = 7;

    /// <summary>True once every piece is made and the first draw rehearsed.</summary>
    public bool IsDone => _made == PieceCount + DrawRehearsal.Parts;

    /// <summary>Makes the next piece, or rehearses the first draw once they are all made; true once done.</summary>
    public bool Next()
    {
        switch (_made)
        {
            case 0: _sprites = new SpriteLibrary(); break;
            case 1: _meshes = new ShapeMeshes(); break;
            case 2: _shader = new WorldShader(); break;
            case 3: _shadow = new ShadowMap(); break;
            // Late, so the atlas's worker has had the longest time.
            case 4: _text = new FontText(); break;
            case 5:
                _scene = new ScenePass(_sprites!, settings ?? RenderSettings.Light, _meshes!, _shader!, _shadow!);
                (_meshes, _shader, _shadow) = (null, null, null);
                break;
            case 6: _smoothing = new EdgeSmoothing((settings ?? RenderSettings.Light).WorldPixels); break;
            case < PieceCount + DrawRehearsal.Parts:
                DrawRehearsal.Draw(_scene!, _smoothing!, _text!, _sprites!, _made - PieceCount, Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
                break;
            default: return true;
        }
        _made++;
        return IsDone;
    }

    /// <summary>The pieces, every one made now that is not yet (the rehearsal is left out); the caller owns them.</summary>
    public Pieces Take()
    {
        while (_made < PieceCount) Next();
        var pieces = new Pieces(_sprites!, _text!, _scene!, _smoothing!);
        (_sprites, _text, _scene, _smoothing) = (null, null, null, null);
        _made = PieceCount + DrawRehearsal.Parts;
        return pieces;
    }

    /// <summary>All the pieces in one go.</summary>
    public static Pieces Whole(RenderSettings? settings)
    {
        using var build = new RendererBuild(settings);
        return build.Take();
    }

    public void Dispose()
    {
        _scene?.Dispose();
        _smoothing?.Dispose();
        _shadow?.Dispose();
        _shader?.Dispose();
        _meshes?.Dispose();
        _text?.Dispose();
        _sprites?.Dispose();
    }
}
