using System.Numerics;
using Raylib_cs;
using Tidehall.Platform;

namespace Tidehall.Desktop.Render;

/// <summary>Pictures made in the game (screenshots), uploaded as textures at first sight and freed when the game destroys them.</summary>
internal sealed class PictureTextures : IDisposable
{
    private readonly Dictionary<Platform.Texture2D, Raylib_cs.Texture2D> _textures = new();

    /// <summary>Draws <paramref name="picture"/> stretched over <paramref name="r"/> (pixels); nothing once it is destroyed.</summary>
    public unsafe void Draw(Platform.Texture2D picture, UiRect r)
    {
        if (picture.Destroyed) return;
        if (!_textures.TryGetValue(picture, out var gpu))
        {
            fixed (byte* data = picture.Pixels)
            {
                var image = new Image
                {
                    Data = data, Width = picture.width, Height = picture.height, Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8,
                };
                gpu = Raylib.LoadTextureFromImage(image);
            }
            Raylib.GenTextureMipmaps(ref gpu);
            Raylib.SetTextureFilter(gpu, TextureFilter.Trilinear);
            _textures[picture] = gpu;
        }
        Raylib.DrawTexturePro(gpu, new Rectangle(0, 0, gpu.Width, gpu.Height), new Rectangle(r.X, r.Y, r.Width, r.Height),
            Vector2.Zero, 0, Color.White);
    }

    /// <summary>Frees the textures of the pictures the game destroyed.</summary>
    public void FreeDestroyed()
    {
        if (_textures.Count == 0) return;
        foreach (var (picture, gpu) in _textures.ToArray())
            if (picture.Destroyed)
            {
                Raylib.UnloadTexture(gpu);
                _textures.Remove(picture);
            }
    }

    public void Dispose()
    {
        foreach (var gpu in _textures.Values) Raylib.UnloadTexture(gpu);
        _textures.Clear();
    }
}
