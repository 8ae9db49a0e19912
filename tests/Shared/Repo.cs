/*
 * Finds the repository root once, on first use of the type, by walking up from the test output
 * folder to the nearest folder holding Marlo.slnx; Proto looks in the output folder instead.
 */
namespace Marlo.Tests.Support;

public static class Repo
{
    public static string Root { get; } = Find();

    public static string Content => Path.Combine(Root, "content");

    public static string Proto(string name) => Path.Combine(AppContext.BaseDirectory, "proto", name);

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Marlo.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("repository root not found above " + AppContext.BaseDirectory);
    }
}
