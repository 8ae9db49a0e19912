namespace Marlo.Tests.Support;

/// <summary>The built content builder run as a user runs it, with its output going to pipes (not a terminal).</summary>
public static class ContentTool
{
    public static Tool.Output Run(params string[] args) =>
        Tool.Run("dotnet", new[] { Path.Combine(AppContext.BaseDirectory, "Marlo.Content.dll") }.Concat(args));

    /// <summary>Every file below the folder (names relative to it) with its bytes; empty when the folder is absent.</summary>
    public static Dictionary<string, byte[]> Snapshot(string root) =>
        Directory.Exists(root)
            ? Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).ToDictionary(f => Path.GetRelativePath(root, f), File.ReadAllBytes)
            : new Dictionary<string, byte[]>();

    /// <summary>The single line a failed run writes to stderr.</summary>
    public static string ErrorLine(Tool.Output output)
    {
        Assert.Equal(1, output.ExitCode);
        var line = Assert.Single(output.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("error: ", line);
        return line;
    }
}
