namespace Marlo.Engine;

/// <summary>
/// An encoded PNG or JPEG image with its pixel size read from the header. The engine layer knows no
/// rendering library: the window backend decodes and uploads <see cref="EncodedBytes"/> when it first draws it.
/// </summary>
public sealed class Texture : Asset
{
    public Texture(string name, byte[] encodedBytes, ImageFormat format, int width, int height)
        : base(name)
    {
        EncodedBytes = encodedBytes;
        Format = format;
        Width = width;
        Height = height;
    }

    public override AssetKind Kind => AssetKind.Texture;

    public byte[] EncodedBytes { get; }

    public ImageFormat Format { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>A texture from PNG or JPEG bytes, or null when the bytes are neither (or their header is broken).</summary>
    public static Texture? Decode(byte[] bytes, string name = "") =>
        ImageHeader.TryRead(bytes, out var format, out var width, out var height)
            ? new Texture(name, bytes, format, width, height)
            : null;
}
