using Marlo.Resource;

namespace Marlo.Content;

/// <summary>The manifest's per-file flags and the asset-list location bits they stand for.</summary>
public static class FileFlags
{
    public const string Zip = "zip";
    public const string Background = "background";
    public const string NoMd5 = "nomd5";

    /// <summary>The location bits of a published file; the module bit comes from the file's module key.</summary>
    public static int Location(IReadOnlyCollection<string> flags, bool isScript, bool isModule)
    {
        var location = UpdateFileTag.InStreamPath;
        if (flags.Contains(Zip)) location |= UpdateFileTag.IsZip;
        if (flags.Contains(Background)) location |= UpdateFileTag.IsDownBackground;
        if (flags.Contains(NoMd5)) location |= UpdateFileTag.NoCompareMd5;
        if (isScript) location |= UpdateFileTag.IsLua;
        if (isModule) location |= UpdateFileTag.DynLoad;
        return location;
    }

    public static bool IsKnown(string flag) => flag is Zip or Background or NoMd5;
}
