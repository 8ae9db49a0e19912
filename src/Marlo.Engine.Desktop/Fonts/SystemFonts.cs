/*
 * Tries a fixed list of font paths in order and makes a FontAsset of the first that loads, with
 * FontCollection parsing the file and copying one face out. A missing or unreadable candidate is
 * passed over, and null is returned when none is left.
 */
using Marlo.Engine.Ui;

namespace Marlo.Engine.Desktop;

/// <summary>Finds the installed CJK font and makes a single-face UI font of it.</summary>
public static class SystemFonts
{
    /// <summary>
    /// Order is preference: the first file that loads wins.
    /// </summary>
    private static readonly string[] Candidates =
    {
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Medium.ttc",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
    };

    /// <summary>The simplified-Chinese face of the CJK collection (Latin included), else the first font found; null when none.</summary>
    public static FontAsset? LoadDefault()
    {
        foreach (var path in Candidates)
        {
            if (!File.Exists(path))
            {
                continue;
            }
            var font = LoadFace(path, "CJK SC");
            if (font != null)
            {
                return font;
            }
        }
        Log.Warning("fonts: no CJK font found (install fonts-noto-cjk); labels use the built-in Latin font");
        return null;
    }

    public static FontAsset? LoadFace(string path, string preferredFace)
    {
        // Parsing a truncated file can slice past its end, hence ArgumentOutOfRangeException among
        // the failures turned into null.
        try
        {
            var collection = FontCollection.Read(File.ReadAllBytes(path));
            if (collection == null)
            {
                Log.Error("fonts: not a font file: " + path);
                return null;
            }
            // FindFace gives -1 when no name matches; that becomes face 0, so a plain single-face
            // file still loads.
            var face = Math.Max(0, collection.FindFace(preferredFace));
            var bytes = collection.ExtractFace(face);
            return new FontAsset(collection.FaceName(face), bytes);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or ArgumentOutOfRangeException)
        {
            Log.Error("fonts: " + path + ": " + e.Message);
            return null;
        }
    }
}
