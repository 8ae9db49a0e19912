/*
 * Checks how AtomicFile and FileDurability put files in place. Most tests follow one path:
 * CreateTemp opens a temporary stream for a target, the test writes a few bytes,
 * CommitDeferringFlush or its async form takes the stream over, and FlushDeferred must then return
 * null for the batch. The tests read the targets back and often count the folder's files, so a
 * temporary left behind shows up as one too many. ForFolder supplies the owner for a folder, and
 * each test works in a TempFolder of its own. The last tests cover exclusive creation with
 * TryCreateNew and the trial run done by Rehearse.
 */
using Marlo.Core;

namespace Marlo.Client.Tests;

// The writers of one folder share one queue and thread, so these tests must not overlap each other.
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

        FileDurability.ForFolder(folder.Path).CommitDeferringFlush(temp, path);

        // Read before FlushDeferred is called, so the commit alone must have made the file visible
        // with its full content.
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(path));
        Assert.Null(FileDurability.ForFolder(folder.Path).FlushDeferred());
        Assert.Single(Directory.GetFiles(folder.Path));
    }

    [Fact]
    public void Writers_racing_into_a_missing_folder_all_get_their_temporary_file()
    {
        using var folder = new TempFolder();
        var paths = Enumerable.Range(0, 32).Select(i => Path.Combine(folder.Path, "new", "deeper", "f" + i)).ToArray();
        var made = new FileStream?[paths.Length];
        // All 32 paths share the two missing levels "new/deeper", so several of the eight workers
        // can find them absent at the same moment. A worker that failed would surface here as an
        // exception from Parallel.For.
        Parallel.For(0, paths.Length, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i => made[i] = AtomicFile.CreateTemp(paths[i], makeFolder: true));
        for (var i = 0; i < paths.Length; i++)
        {
            made[i]!.WriteByte((byte)i);
            // The owner is that of the root folder while the files lie two levels below it: nested
            // targets count as inside.
            FileDurability.ForFolder(folder.Path).CommitDeferringFlush(made[i]!, paths[i]);
        }
        Assert.All(paths.Select((p, i) => (p, i)), x => Assert.Equal(new[] { (byte)x.i }, File.ReadAllBytes(x.p)));
        Assert.Null(FileDurability.ForFolder(folder.Path).FlushDeferred());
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
            // The old content differs from the new in both length and values (the new first byte
            // is 0 to 49, never 0xEE), so neither an old nor a mixed file can pass.
            File.WriteAllBytes(path, new byte[] { 0xEE, 0xEE });
        }
        var commits = paths.Select((path, i) =>
        {
            var temp = AtomicFile.CreateTemp(path);
            temp.Write(new byte[] { (byte)i, 1, 2 });
            return FileDurability.ForFolder(folder.Path).CommitDeferringFlushAsync(temp, path);
        }).ToArray();
        await Task.WhenAll(commits);

        Assert.All(paths.Select((p, i) => (p, i)), x => Assert.Equal(new byte[] { (byte)x.i, 1, 2 }, File.ReadAllBytes(x.p)));
        // The count equals the number of targets only if each temporary has become its target or
        // is gone.
        Assert.Equal(paths.Length, Directory.GetFiles(folder.Path).Length);
        Assert.Null(FileDurability.ForFolder(folder.Path).FlushDeferred());
    }

    [Fact]
    public void A_file_that_replaces_another_replaces_it_whole()
    {
        using var folder = new TempFolder();
        var path = folder.File("old.bin");
        // The old file is longer than the new one: overwriting in place without cutting the length
        // would leave 4, 5, 9, 9.
        File.WriteAllBytes(path, new byte[] { 9, 9, 9, 9 });
        var temp = AtomicFile.CreateTemp(path);
        temp.Write(new byte[] { 4, 5 });

        FileDurability.ForFolder(folder.Path).CommitDeferringFlush(temp, path);

        Assert.Equal(new byte[] { 4, 5 }, File.ReadAllBytes(path));
        Assert.Single(Directory.GetFiles(folder.Path));
        Assert.Null(FileDurability.ForFolder(folder.Path).FlushDeferred());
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
            FileDurability.ForFolder(folder.Path).CommitDeferringFlush(temp, path);
        }
        // Deleted between commit and flush, so the batch meets a path that no longer exists. It
        // must still report null, and the other file must keep its byte.
        File.Delete(gone);

        Assert.Null(FileDurability.ForFolder(folder.Path).FlushDeferred());
        Assert.Equal(new byte[] { 7 }, File.ReadAllBytes(kept));
    }

    [Fact]
    public void A_path_outside_the_folder_is_refused_and_its_temporary_removed()
    {
        using var folder = new TempFolder();
        // The target and its temporary live in this second folder, while the commit is asked of
        // the first folder's owner.
        using var other = new TempFolder();
        var path = other.File("elsewhere.bin");
        var temp = AtomicFile.CreateTemp(path);
        temp.WriteByte(1);
        var refused = Assert.Throws<ArgumentException>(() => FileDurability.ForFolder(folder.Path).CommitDeferringFlush(temp, path));
        Assert.Contains("outside " + Path.GetFullPath(folder.Path), refused.Message);
        // The refused commit has to remove the temporary itself, though the caller created it.
        Assert.Empty(Directory.GetFiles(other.Path));
        // A folder's own name is not inside it, nor is a sibling that merely starts with the same text.
        var sibling = folder.Path + "x";
        // A plain text prefix test would accept this path: with a folder "/t/a" the sibling is
        // "/t/ax". It lies beside the TempFolder, not in it, hence its own clean-up in the finally
        // block.
        Directory.CreateDirectory(sibling);
        try
        {
            var near = AtomicFile.CreateTemp(Path.Combine(sibling, "f"));
            Assert.Throws<ArgumentException>(() => FileDurability.ForFolder(folder.Path).CommitDeferringFlush(near, Path.Combine(sibling, "f")));
        }
        finally
        {
            Directory.Delete(sibling, true);
        }
    }

    [Fact]
    public async Task Stopping_finishes_the_replacements_handed_over_ends_the_thread_and_a_later_commit_gets_a_new_owner()
    {
        using var folder = new TempFolder();
        var paths = Enumerable.Range(0, 20).Select(i => folder.File("s" + i)).ToArray();
        foreach (var path in paths)
        {
            File.WriteAllBytes(path, [0xEE]);
        }
        var durability = FileDurability.ForFolder(folder.Path);
        // ToArray runs the lazy Select here, so all 20 replacements are handed over before Stop is
        // called. Without it they would only start when WhenAll enumerates them, after the stop.
        var commits = paths.Select((path, i) =>
        {
            var temp = AtomicFile.CreateTemp(path);
            temp.WriteByte((byte)i);
            return durability.CommitDeferringFlushAsync(temp, path);
        }).ToArray();

        // Nothing has been awaited yet, so Stop itself must see the pending replacements through.
        // Awaiting them afterwards rethrows the error of one that failed.
        durability.Stop();

        Assert.False(durability.isReplacerRunning);
        await Task.WhenAll(commits);
        Assert.All(paths.Select((p, i) => (p, i)), x => Assert.Equal([(byte)x.i], File.ReadAllBytes(x.p)));
        // Handed to the stopped owner, a replacement fails and the old file stays.
        var late = AtomicFile.CreateTemp(paths[0]);
        late.WriteByte(0x77);
        await Assert.ThrowsAsync<ObjectDisposedException>(() => durability.CommitDeferringFlushAsync(late, paths[0]));
        Assert.Equal([(byte)0], File.ReadAllBytes(paths[0]));
        // The late temporary must be gone as well, or the count would be 21.
        Assert.Equal(paths.Length, Directory.GetFiles(folder.Path).Length);
        // The folder's next writer is a new owner with a thread of its own.
        var next = FileDurability.ForFolder(folder.Path);
        Assert.NotSame(durability, next);
        var again = AtomicFile.CreateTemp(paths[0]);
        again.WriteByte(0x55);
        await next.CommitDeferringFlushAsync(again, paths[0]);
        Assert.Equal([(byte)0x55], File.ReadAllBytes(paths[0]));
        // The new owner is stopped too, so the test leaves no thread of its own behind.
        next.Stop();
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
            // The barrier lets go only when all eight bodies have arrived, which makes them race
            // for the name together. The parallel limit must not be lower than the number of
            // writers, or those waiting would never be released.
            using var start = new Barrier(writers);
            Parallel.For(0, writers, new ParallelOptions { MaxDegreeOfParallelism = writers }, i =>
            {
                start.SignalAndWait();
                won[i] = AtomicFile.TryCreateNew(path, new[] { (byte)i });
            });
            // Assert.Single returns the one matching index, which is also the byte that writer
            // wrote, so the file can be checked against the winner.
            var winner = Assert.Single(Enumerable.Range(0, writers), i => won[i]);
            Assert.Equal(new[] { (byte)winner }, File.ReadAllBytes(path));
            // A name already taken gives false rather than an exception, and the content stays.
            Assert.False(AtomicFile.TryCreateNew(path, new byte[] { 0xFF }));
            Assert.Equal(new[] { (byte)winner }, File.ReadAllBytes(path));
        }
        // Nothing but the created files: no temporary is left by either outcome.
        Assert.Equal(100, Directory.GetFiles(folder.Path).Length);
    }

    [Theory]
    [InlineData("existing folder")]
    [InlineData("folder not made yet")]
    [InlineData("a file where the folder should be")]
    public void A_rehearsal_leaves_the_folder_as_it_found_it_and_never_throws(string kind)
    {
        using var folder = new TempFolder();
        File.WriteAllBytes(folder.File("kept.bin"), [7]);
        // The last case points at a regular file, where no folder can be made; the rehearsal must
        // return normally and leave that file's byte alone.
        var target = kind switch
        {
            "existing folder" => folder.Path,
            "folder not made yet" => Path.Combine(folder.Path, "data"),
            _ => folder.File("kept.bin"),
        };
        // Sorted, because the order in which the file system lists entries is not guaranteed.
        var before = Directory.GetFileSystemEntries(folder.Path, "*", SearchOption.AllDirectories).Order().ToArray();

        FileDurability.Rehearse(target);

        // The "data" folder itself is left out, so a rehearsal may create its missing target.
        // Anything left inside it would still be listed and break the comparison.
        var after = Directory.GetFileSystemEntries(folder.Path, "*", SearchOption.AllDirectories)
            .Where(e => e != Path.Combine(folder.Path, "data")).Order().ToArray();
        Assert.Equal(before, after);
        Assert.Equal(new byte[] { 7 }, File.ReadAllBytes(folder.File("kept.bin")));
    }

    [Fact]
    public void A_rehearsal_cut_short_by_an_earlier_run_is_cleared_by_the_next()
    {
        using var folder = new TempFolder();
        // The name has to match the one Rehearse works under: a folder it does not recognise would
        // stay and fail the final check.
        var leftover = Path.Combine(folder.Path, ".rehearsal");
        Directory.CreateDirectory(leftover);
        File.WriteAllBytes(Path.Combine(leftover, "file"), [1]);

        FileDurability.Rehearse(folder.Path);

        Assert.Empty(Directory.GetFileSystemEntries(folder.Path));
    }
}
