using Marlo.Engine;

namespace Marlo.Core;

/// <summary>
/// Scripts ask for a picture of the screen: a PNG at a path inside the data folder, saved by the window
/// after the next frame it draws. For bug reports and for checking a screen while editing it.
/// </summary>
public static class Screenshot
{
    /// <summary>
    /// Asks for a PNG at <paramref name="path"/>, relative to the data folder (folders are made); true when
    /// asked. <paramref name="done"/>, when given, learns before a later frame whether it was saved. False,
    /// with a log line and no call of <paramref name="done"/>, for a path outside the data folder or not
    /// ending ".png", and when no window draws this run (headless).
    /// </summary>
    public static bool Save(string path, Action<bool>? done)
    {
        var full = Resolve(path);
        if (full == null)
        {
            return false;
        }
        if (!ScreenCapture.RequestFile(full, done))
        {
            Log.Warning($"Screenshot: no window draws this run, so '{path}' is not saved");
            return false;
        }
        return true;
    }

    /// <summary>The file in the data folder for <paramref name="path"/>, or null (logged) when refused.</summary>
    public static string? Resolve(string? path)
    {
        if (string.IsNullOrWhiteSpace(path) || !path.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || path.Contains('\\'))
        {
            Log.Error($"Screenshot: '{path}' is not a data-folder path ending \".png\" (with \"/\" between folders)");
            return null;
        }
        if (!PathGuard.CheckConfined(path, "Screenshot"))
        {
            return null;
        }
        return Path.GetFullPath(Path.Combine(AppInfo.PersistentDataPath, path));
    }
}
