using System.Text;

namespace Marlo.Engine;

/// <summary>Raw bytes, also readable as UTF-8 text.</summary>
public sealed class TextAsset : Asset
{
    private string? _text;

    public TextAsset(string name, byte[] bytes)
        : base(name)
    {
        Bytes = bytes;
    }

    public TextAsset(string name, string text)
        : this(name, Encoding.UTF8.GetBytes(text))
    {
        _text = text;
    }

    public override AssetKind Kind => AssetKind.Text;

    public byte[] Bytes { get; }

    /// <summary>The bytes as UTF-8, without a byte-order mark; decoded on first use.</summary>
    public string Text => _text ??= DecodeUtf8(Bytes);

    internal static string DecodeUtf8(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble))
        {
            span = span[Encoding.UTF8.Preamble.Length..];
        }
        return Encoding.UTF8.GetString(span);
    }
}
