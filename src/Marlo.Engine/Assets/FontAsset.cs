using System.Buffers.Binary;

namespace Marlo.Engine;

/// <summary>A TrueType or OpenType font file, kept as bytes; the window backend bakes glyphs from it.</summary>
public sealed class FontAsset : Asset
{
    public FontAsset(string name, byte[] bytes)
        : base(name)
    {
        Bytes = bytes;
    }

    public override AssetKind Kind => AssetKind.Font;

    public byte[] Bytes { get; }

    /// <summary>A font from its file bytes, or null when they are not a TTF/OTF font.</summary>
    public static FontAsset? Decode(byte[] bytes, string name = "") =>
        LooksLikeFont(bytes) ? new FontAsset(name, bytes) : null;

    private static bool LooksLikeFont(byte[] bytes)
    {
        if (bytes.Length < 12)
        {
            return false;
        }
        var tag = BinaryPrimitives.ReadUInt32BigEndian(bytes);
        // TrueType outlines, CFF outlines ("OTTO"), old Apple TrueType ("true").
        return tag is 0x00010000 or 0x4F54544F or 0x74727565;
    }
}
