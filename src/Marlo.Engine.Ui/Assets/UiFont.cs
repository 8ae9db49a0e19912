namespace Marlo.Engine.Ui;

/// <summary>A single-face TrueType or OpenType font file in memory.</summary>
public sealed class UiFont
{
    public UiFont(string name, byte[] data, string fileType = ".otf")
    {
        Name = name;
        Data = data;
        FileType = fileType;
    }

    public string Name { get; }

    public byte[] Data { get; }

    /// <summary>".ttf" or ".otf".</summary>
    public string FileType { get; }

    /// <summary>The font used by labels that name none; the window backend sets it.</summary>
    public static UiFont? Default { get; set; }

    public static UiFont? FromFile(string path)
    {
        try
        {
            return new UiFont(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path), Path.GetExtension(path).ToLowerInvariant());
        }
        catch (IOException e)
        {
            Log.Error("ui font: " + e.Message);
            return null;
        }
    }
}
