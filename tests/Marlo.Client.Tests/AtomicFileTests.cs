using Marlo.Core;

namespace Marlo.Client.Tests;

// The deferred flushes share one process-wide queue, so these tests must not overlap each other.
[Collection(nameof(AtomicFileTests))]
public sealed class AtomicFileTests
{
    [Fact]
    public void A_new_file_committed_without_its_flush_is_in_place_at_once_and_flushed_by_the_next_batch()
    {
        using var folder = new TempFolder();
        var path = folder.File("new.bin");
        var temp = AtomicFile.CreateTemp(path);
        temp.Write(new byte[] { 1, 2, 3 });

        AtomicFile.CommitDeferringFlush(temp, path);

        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(path));
        Assert.Null(AtomicFile.FlushDeferred());
        Assert.Single(Directory.GetFiles(folder.Path));
    }

    [Fact]
    public void Writers_racing_into_a_missing_folder_all_get_their_temporary_file()
    {
        using var folder = new TempFolder();
        var paths = Enumerable.Range(0, 32).Select(i => Path.Combine(folder.Path, "new", "deeper", "f" + i)).ToArray();
        var made = new FileStream?[paths.Length];
        Parallel.For(0, paths.Length, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i => made[i] = AtomicFile.CreateTemp(paths[i], makeFolder: true));
        for (var i = 0; i < paths.Length; i++)
        {
            made[i]!.WriteByte((byte)i);
            AtomicFile.CommitDeferringFlush(made[i]!, paths[i]);
        }
        Assert.All(paths.Select((p, i) => (p, i)), x => Assert.Equal(new[] { (byte)x.i }, File.ReadAllBytes(x.p)));
        Assert.Null(AtomicFile.FlushDeferred());
        // Without the option a missing folder is the caller's error, as before.
        Assert.Throws<DirectoryNotFoundException>(() => AtomicFile.CreateTemp(Path.Combine(folder.Path, "absent", "f")));
    }

    [Fact]
    public async Task Replacements_committed_together_each_land_whole_and_leave_no_temporary()
    {
        using var folder = new TempFolder();
        var paths = Enumerable.Range(0, 50).Select(i => folder.File("r" + i)).ToArray();
        foreach (var path in paths)
        {
            File.WriteAllBytes(path, new byte[] { 0xEE, 0xEE });
        }
        var commits = paths.Select((path, i) =>
        {
            var temp = AtomicFile.CreateTemp(path);
            temp.Write(new byte[] { (byte)i, 1, 2 });
            return AtomicFile.CommitDeferringFlushAsync(temp, path);
        }).ToArray();
        await Task.WhenAll(commits);

        Assert.All(paths.Select((p, i) => (p, i)), x => Assert.Equal(new byte[] { (byte)x.i, 1, 2 }, File.ReadAllBytes(x.p)));
        Assert.Equal(paths.Length, Directory.GetFiles(folder.Path).Length);
        Assert.Null(AtomicFile.FlushDeferred());
    }

    [Fact]
    public void A_file_that_replaces_another_replaces_it_whole()
    {
        using var folder = new TempFolder();
        var path = folder.File("old.bin");
        File.WriteAllBytes(path, new byte[] { 9, 9, 9, 9 });
        var temp = AtomicFile.CreateTemp(path);
        temp.Write(new byte[] { 4, 5 });

        AtomicFile.CommitDeferringFlush(temp, path);

        Assert.Equal(new byte[] { 4, 5 }, File.ReadAllBytes(path));
        Assert.Single(Directory.GetFiles(folder.Path));
        Assert.Null(AtomicFile.FlushDeferred());
    }

    [Fact]
    public void A_committed_file_removed_before_the_batch_flush_does_not_fail_the_batch()
    {
        using var folder = new TempFolder();
        var kept = folder.File("kept.bin");
        var gone = folder.File("gone.bin");
        foreach (var path in new[] { kept, gone })
        {
            var temp = AtomicFile.CreateTemp(path);
            temp.Write(new byte[] { 7 });
            AtomicFile.CommitDeferringFlush(temp, path);
        }
        File.Delete(gone);

        Assert.Null(AtomicFile.FlushDeferred());
        Assert.Equal(new byte[] { 7 }, File.ReadAllBytes(kept));
    }

    [Fact]
    public void Of_writers_creating_one_name_at_once_exactly_one_succeeds_and_its_bytes_stay()
    {
        using var folder = new TempFolder();
        const int writers = 8;
        for (var round = 0; round < 100; round++)
        {
            var path = folder.File("n" + round);
            var won = new bool[writers];
            using var start = new Barrier(writers);
            Parallel.For(0, writers, new ParallelOptions { MaxDegreeOfParallelism = writers }, i =>
            {
                start.SignalAndWait();
                won[i] = AtomicFile.TryCreateNew(path, new[] { (byte)i });
            });
            var winner = Assert.Single(Enumerable.Range(0, writers), i => won[i]);
            Assert.Equal(new[] { (byte)winner }, File.ReadAllBytes(path));
            Assert.False(AtomicFile.TryCreateNew(path, new byte[] { 0xFF }));
            Assert.Equal(new[] { (byte)winner }, File.ReadAllBytes(path));
        }
        // Nothing but the created files: no temporary is left by either outcome.
        Assert.Equal(100, Directory.GetFiles(folder.Path).Length);
    }
}
