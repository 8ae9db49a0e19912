namespace Marlo.Tests.Support;

/// <summary>A test that needs nginx: skipped, saying so, where no nginx is installed.</summary>
public sealed class NginxFactAttribute : FactAttribute
{
    public NginxFactAttribute()
    {
        var onPath = (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':').Append("/usr/sbin")
            .Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, "nginx")));
        if (!onPath)
        {
            Skip = "nginx is not installed (setup.sh installs it); the comparison with a second server was not run";
        }
    }
}
