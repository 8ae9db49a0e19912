using Marlo.Engine.Ui;
using Raylib_cs;

namespace Marlo.Engine.Desktop;

/// <summary>GPU textures for the toolkit's pictures, decoded on first use and kept until the window closes.</summary>
internal sealed class TextureCache : IDisposable
{
    private readonly Dictionary<Texture, Texture2D> _textures = new(ReferenceEqualityComparer.Instance);

    public bool TryGet(Texture image, out Texture2D texture)
    {
        if (_textures.TryGetValue(image, out texture))
        {
            return texture.Id != 0;
        }
        var decoded = Raylib.LoadImageFromMemory(image.Format == ImageFormat.Jpeg ? ".jpg" : ".png", image.EncodedBytes);
        if (decoded.Width == 0)
        {
            Log.Error("window: cannot decode picture " + image.Name);
            texture = default;
        }
        else
        {
            texture = Raylib.LoadTextureFromImage(decoded);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            // Filtering at a picture's edge would otherwise blend in the opposite edge.
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            Raylib.UnloadImage(decoded);
        }
        _textures[image] = texture;
        return texture.Id != 0;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values)
        {
            if (t.Id != 0)
            {
                Raylib.UnloadTexture(t);
            }
        }
        _textures.Clear();
    }
}
