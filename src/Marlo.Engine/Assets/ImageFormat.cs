namespace Marlo.Engine;

/// <summary>Encodings a <see cref="Texture"/> can hold.</summary>
public enum ImageFormat
{
    Png,
    Jpeg,
}
