/*
 * Runs the real player as a child process on a virtual display and checks the pictures it saves.
 * Content builds an older package and publishes a later version to a CDN folder, Run starts the
 * player on the two, and AssertDrawn inspects a saved picture. The single test goes through three
 * runs in order: a normal download, a device with almost no free space, and an app version newer
 * than the package. The builds and the player's data live in a temporary folder, while the
 * pictures go under the repository's out/screens.
 */
using System.Diagnostics;
using Marlo.Client.Tests.Resource;
using Marlo.Content;
using Raylib_cs;

namespace Marlo.Client.Tests.Update;

/// <summary>
/// The player in a real window under Xvfb against the embedded services: the update screen's states are
/// saved under out/screens/ and checked to be drawn pictures of the design size.
/// </summary>
public class UpdateScreenshotTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// Climbs from the test binaries' folder to the first parent holding Marlo.slnx, so it does not
    /// depend on the working directory; it throws when the root is passed without finding one.
    /// </summary>
    private static string Repo()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Marlo.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("no repository");
    }

    /// <summary>The sample content as package version 1.0.0:2:3, and a later version published beside it.</summary>
    private (string package, string cdn) Content(string laterVersion)
    {
        // Works on a copy, because the files are changed below and the repository's own content
        // must stay as it is.
        var source = Path.Combine(_temp.Path, "src");
        CopyTree(Path.Combine(Repo(), "content"), source);
        var options = (string version, string package) => new ContentBuildOptions
        {
            SourceRoot = source, PackageDir = package, CdnDir = _temp.File("cdn"), Version = version,
            KeyPath = _temp.File("keys/signing.pem"), BuildTime = new DateTimeOffset(2026, 1, 2, 3, 4, 5, TimeSpan.Zero),
        };
        ContentBuilder.Build(options("1.0.0:2:3", _temp.File("package")));
        // A changed table and script give the later version files to download.
        File.AppendAllText(Path.Combine(source, "data", "gamedata.json"), "\n");
        // The added line is a Lua comment, as the newline above is mere JSON white space: the
        // bytes differ but the meaning does not.
        File.AppendAllText(Path.Combine(source, "scripts", "game", "GameConfig.lua"), "\n-- later\n");
        // Its package goes to a separate folder, so the player still starts from 1.0.0:2:3 and
        // finds the later version in the shared CDN folder.
        ContentBuilder.Build(options(laterVersion, _temp.File("later-package")));
        return (_temp.File("package"), _temp.File("cdn"));
    }

    private static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, true);
        }
    }

    private string Run(string package, string cdn, string screens, string? profile, int frames)
    {
        var info = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The option -a lets xvfb-run pick a free display number, and the 1000x1500 virtual screen
        // has room for the 750x1334 window. The data folder is named after the screens folder, so
        // the three runs do not see each other's downloaded files.
        foreach (var a in new[] { "-a", "-s", "-screen 0 1000x1500x24", "dotnet", Path.Combine(AppContext.BaseDirectory, "Marlo.Player.dll"),
            "--device", "android", "--services", "embedded", "--package-dir", package, "--cdn-dir", cdn,
            "--data-dir", _temp.File("data-" + Path.GetFileName(screens)), "--screenshot-dir", screens, "--frames", frames.ToString() })
        {
            info.ArgumentList.Add(a);
        }
        if (profile != null)
        {
            info.ArgumentList.Add("--device-profile");
            info.ArgumentList.Add(profile);
        }
        // Drops the caller's displays, so the player cannot open its window on a real desktop
        // instead of the virtual one.
        info.Environment.Remove("DISPLAY");
        info.Environment.Remove("WAYLAND_DISPLAY");
        using var process = Process.Start(info)!;
        // Both streams are read while the process runs; if they were read after the wait, a full
        // pipe could block the player and the wait would time out.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            // Kills the whole process tree, since the player is a child of xvfb-run and would
            // otherwise be left running.
            process.Kill(true);
            throw new TimeoutException("the player did not exit");
        }
        return output.Result + errors.Result;
    }

    private static void AssertDrawn(string png)
    {
        Assert.True(File.Exists(png), "not saved: " + png);
        var image = Raylib.LoadImage(png);
        try
        {
            Assert.Equal((750, 1334), (image.Width, image.Height));
            var colours = new HashSet<(byte, byte, byte)>();
            // Samples a grid of 37 rows by 33 columns, 1221 points, and ignores alpha. More than
            // 20 distinct colours among them rules out an empty or single-coloured frame.
            for (var y = 0; y < image.Height; y += 37)
            {
                for (var x = 0; x < image.Width; x += 23)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    colours.Add((c.R, c.G, c.B));
                }
            }
            Assert.True(colours.Count > 20, png + " is nearly blank");
        }
        finally
        {
            // The image is held in native memory that the garbage collector does not free, so it
            // is released even when an assertion fails.
            Raylib.UnloadImage(image);
        }
    }

    [Fact]
    public void TheUpdateScreenShowsUnpackingDownloadsTheAppQuestionAndTheNoSpaceMessage()
    {
        if (!File.Exists("/usr/bin/xvfb-run"))
        {
            Assert.Fail("xvfb-run is missing: ./setup.sh installs it");
        }
        var screens = Path.Combine(Repo(), "out", "screens");
        var (package, cdn) = Content("1.0.0:4:5");
        var output = Run(package, cdn, Path.Combine(screens, "download"), null, 240);
        AssertDrawn(Path.Combine(screens, "download", "update-uncompress.png"));
        AssertDrawn(Path.Combine(screens, "download", "update-updating.png"));

        var profile = _temp.File("no-space.json");
        File.WriteAllText(profile, """{ "freeDiskSpaceMb": 1 }""");
        output = Run(package, cdn, Path.Combine(screens, "no-space"), profile, 120);
        AssertDrawn(Path.Combine(screens, "no-space", "update-nofreespace.png"));

        var (_, appCdn) = (package, cdn);
        // Publishes to the same CDN folder, so it must come after the first two runs, which expect
        // 1.0.0:4:5 there. The player keeps its 1.0.0 package, and the step to 1.1.0 leads to the
        // question about a new app instead of a file download.
        ContentBuilder.Build(new ContentBuildOptions
        {
            SourceRoot = Path.Combine(_temp.Path, "src"), PackageDir = _temp.File("app-package"), CdnDir = appCdn, Version = "1.1.0:6:7",
            KeyPath = _temp.File("keys/signing.pem"), BuildTime = new DateTimeOffset(2026, 1, 2, 3, 4, 5, TimeSpan.Zero),
        });
        output = Run(package, appCdn, Path.Combine(screens, "app"), null, 160);
        AssertDrawn(Path.Combine(screens, "app", "update-startdownapp.png"));
    }
}
