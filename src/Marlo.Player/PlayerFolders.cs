namespace Marlo.Player;

/// <summary>
/// Where the player keeps what it makes for itself: under "out/player/" of the repository it runs from,
/// whatever the working folder, so the folders a user builds and serves by hand are never touched.
/// </summary>
public static class PlayerFolders
{
    /// <summary>The repository: the first folder above the working folder or the binary that holds content/content.json.</summary>
    public static string? RepositoryRoot()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "content", "content.json")))
                {
                    return dir.FullName;
                }
            }
        }
        return null;
    }

    /// <summary>The player's own folder in the repository, or under the working folder outside one.</summary>
    public static string Own => Path.Combine(RepositoryRoot() ?? Directory.GetCurrentDirectory(), "out", "player");

    public static string SamplePackage => Path.Combine(Own, "package");

    public static string SampleCdn => Path.Combine(Own, "cdn");

    public static string SampleKey => Path.Combine(Own, "keys", "signing.pem");

    public static string DefaultData => Path.Combine(Own, "data");
}
