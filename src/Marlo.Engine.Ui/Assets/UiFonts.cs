namespace Marlo.Engine.Ui;

/// <summary>The font labels use when they name none; the window backend sets it to the system CJK face.</summary>
public static class UiFonts
{
    public static FontAsset? Default { get; set; }

    /// <summary>".otf" for CFF outlines, else ".ttf": font loaders pick their parser by it.</summary>
    public static string FileType(FontAsset font) =>
        font.Bytes.Length >= 4 && font.Bytes[0] == 'O' && font.Bytes[1] == 'T' && font.Bytes[2] == 'T' && font.Bytes[3] == 'O' ? ".otf" : ".ttf";
}
