namespace Marlo.Engine.Tests;

/// <summary>Growing the table of open files: it grows, nothing is left open, and no size asked for makes it fail.</summary>
public sealed class DescriptorTableTests
{
    [Theory]
    [InlineData(1024, 1024)]
    [InlineData(4096, 4096)]
    [InlineData(0, 0)]
    [InlineData(-5, 0)]
    [InlineData(int.MaxValue, 0)]
    public void ReservingGrowsTheTableAndLeavesNothingOpen(int descriptors, int grownTo)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        DescriptorTable.Reserve(descriptors);

        Assert.True(TableSize() >= grownTo, "table of " + TableSize());
        // The duplicate that grew it is closed again (this process holds nowhere near a thousand files).
        Assert.DoesNotContain(Directory.GetFileSystemEntries("/proc/self/fd"), p => int.Parse(Path.GetFileName(p)) >= 1000);
    }

    private static int TableSize() =>
        int.Parse(File.ReadLines("/proc/self/status").Single(l => l.StartsWith("FDSize:", StringComparison.Ordinal))["FDSize:".Length..].Trim());
}
