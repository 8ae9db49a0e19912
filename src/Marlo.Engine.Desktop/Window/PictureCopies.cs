using Raylib_cs;

namespace Marlo.Engine.Desktop;

/// <summary>Small copies of saved screenshots, for pages that show many screens side by side.</summary>
public static class PictureCopies
{
    /// <summary>
    /// Writes <paramref name="source"/> scaled to <paramref name="width"/> pixels wide (the height keeps the
    /// proportions) as the PNG <paramref name="target"/>, replacing it whole; false with a log line when it cannot.
    /// Needs no window.
    /// </summary>
    public static bool WriteSmall(string source, string target, int width)
    {
        var image = Raylib.LoadImage(source);
        if (image.Width <= 0 || image.Height <= 0)
        {
            Raylib.UnloadImage(image);
            Log.Error("picture: cannot read " + source);
            return false;
        }
        var height = Math.Max(1, (int)Math.Round(image.Height * (double)width / image.Width));
        Raylib.ImageResize(ref image, width, height);
        var full = Path.GetFullPath(target);
        var folder = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(folder);
        var temp = Path.Combine(folder, "." + Path.GetFileNameWithoutExtension(full) + "." + Guid.NewGuid().ToString("N") + ".tmp.png");
        try
        {
            if (!Raylib.ExportImage(image, temp))
            {
                Log.Error("picture: cannot write " + full);
                return false;
            }
            File.Move(temp, full, overwrite: true);
            Log.Info($"picture: {width}x{height} copy of {Path.GetFileName(source)} saved to {full}");
            return true;
        }
        finally
        {
            Raylib.UnloadImage(image);
            if (File.Exists(temp))
            {
                File.Delete(temp);
            }
        }
    }
}
