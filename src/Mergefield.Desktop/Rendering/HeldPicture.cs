using Raylib_cs;

namespace Mergefield.Desktop.Rendering;

/// <summary>
/// A copy of a drawn frame, shown again while the world cannot be drawn (it is being stepped on another thread).
/// </summary>
internal sealed class HeldPicture : IDisposable
{
    private Texture2D _texture;

    public bool IsHeld => _texture.Id != 0;

    /// <summary>Copies the frame being drawn; call before the buffers swap.</summary>
    public void Capture()
    {
        Release();
        Rlgl.DrawRenderBatchActive(); // 2D draws are still batched; flush them before reading pixels
        var image = Raylib.LoadImageFromScreen();
        _texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>Fills the window with the held frame (stretched if the window changed size since).</summary>
    public void Draw()
    {
        var source = new Rectangle(0, 0, _texture.Width, _texture.Height);
        var target = new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.DrawTexturePro(_texture, source, target, System.Numerics.Vector2.Zero, 0f, Color.White);
    }

    public void Release()
    {
        if (_texture.Id != 0) Raylib.UnloadTexture(_texture);
        _texture = default;
    }

    public void Dispose() => Release();
}
