using System.Buffers.Binary;

namespace Marlo.Engine.Ui;

/// <summary>
/// An encoded picture (PNG or JPEG) with its pixel size. The window backend decodes it once into a GPU
/// texture; headless runs only need the size.
/// </summary>
public sealed class UiImage
{
    public UiImage(string name, byte[] encoded, int width, int height, string fileType = ".png")
    {
        Name = name;
        Encoded = encoded;
        Width = width;
        Height = height;
        FileType = fileType;
    }

    public string Name { get; }

    public byte[] Encoded { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>".png" or ".jpg".</summary>
    public string FileType { get; }

    /// <summary>Reads a PNG or JPEG file and its size from its header; null (and a log line) when it is neither.</summary>
    public static UiImage? FromFile(string path)
    {
        try
        {
            return FromBytes(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path));
        }
        catch (IOException e)
        {
            Log.Error("ui image: " + e.Message);
            return null;
        }
    }

    public static UiImage? FromBytes(string name, byte[] bytes)
    {
        if (bytes.Length >= 24 && bytes[0] == 0x89 && bytes[1] == (byte)'P' && bytes[2] == (byte)'N' && bytes[3] == (byte)'G')
        {
            var w = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16));
            var h = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20));
            return new UiImage(name, bytes, w, h, ".png");
        }
        if (bytes.Length > 4 && bytes[0] == 0xFF && bytes[1] == 0xD8 && TryJpegSize(bytes, out var jw, out var jh))
        {
            return new UiImage(name, bytes, jw, jh, ".jpg");
        }
        Log.Error("ui image: not a PNG or JPEG: " + name);
        return null;
    }

    private static bool TryJpegSize(byte[] b, out int width, out int height)
    {
        var i = 2;
        while (i + 9 < b.Length)
        {
            if (b[i] != 0xFF)
            {
                i++;
                continue;
            }
            var marker = b[i + 1];
            var length = (b[i + 2] << 8) | b[i + 3];
            // Start-of-frame markers carry the size; C4, C8 and CC are other segments.
            if (marker is >= 0xC0 and <= 0xCF && marker is not 0xC4 and not 0xC8 and not 0xCC)
            {
                height = (b[i + 5] << 8) | b[i + 6];
                width = (b[i + 7] << 8) | b[i + 8];
                return true;
            }
            i += 2 + length;
        }
        width = height = 0;
        return false;
    }
}
