using Raylib_cs;

namespace Marlo.Player.Tests;

/// <summary>A saved screenshot read back into memory (picture decoding needs no window).</summary>
internal sealed class Screenshot
{
    private readonly Raylib_cs.Color[] _pixels;

    private Screenshot(int width, int height, Raylib_cs.Color[] pixels)
    {
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public static Screenshot Load(string path)
    {
        var image = Raylib.LoadImage(path);
        Assert.True(image.Width > 0, "screenshot does not decode: " + path);
        var pixels = new Raylib_cs.Color[image.Width * image.Height];
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                pixels[y * image.Width + x] = Raylib.GetImageColor(image, x, y);
            }
        }
        var shot = new Screenshot(image.Width, image.Height, pixels);
        Raylib.UnloadImage(image);
        return shot;
    }

    /// <summary>Pixel at x, y from the top-left.</summary>
    public Raylib_cs.Color At(int x, int y) => _pixels[y * Width + x];

    public int DistinctColours => _pixels.Select(p => (p.R, p.G, p.B)).Distinct().Count();

    /// <summary>How many pixels in the rectangle are brighter than the threshold on every channel.</summary>
    public int CountBright(int x0, int y0, int x1, int y1, int threshold = 160)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var p = At(x, y);
                if (p.R > threshold && p.G > threshold && p.B > threshold)
                {
                    n++;
                }
            }
        }
        return n;
    }

    /// <summary>How many pixels in the rectangle (top-left origin, end exclusive) the test accepts.</summary>
    public int Count(int x0, int y0, int x1, int y1, Func<Raylib_cs.Color, bool> test)
    {
        var n = 0;
        for (var y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
        {
            for (var x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                if (test(At(x, y)))
                {
                    n++;
                }
            }
        }
        return n;
    }
}
