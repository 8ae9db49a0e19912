/*
 * Tests SaveInBackground of KeyValueStore, whose task gives true once the changes are in the file
 * and false if writing failed. The onWriting hook runs as part of a write, so a test can hold a
 * save there, change the store meanwhile, or throw to make the save fail. Results are checked by
 * opening another store on the same folder, which shows what reached the file and not what the
 * first store has in memory. The class is in the engine-static collection, so xunit does not run
 * it alongside others of that collection.
 */
using Microsoft.Data.Sqlite;

namespace Marlo.Engine.Tests;

/// <summary>Saves made off the caller's thread: their order, what the store does meanwhile, and failures.</summary>
[Collection("engine-static")]
public sealed class KeyValueStoreBackgroundSaveTests : IDisposable
{
    /// <summary>
    /// Bounds the waits, so a deadlock fails the test instead of hanging the run.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task Saves_reach_the_file_in_the_order_they_were_asked_for_whichever_thread_writes_them()
    {
        var saves = new List<Task<bool>>();
        using (var store = new KeyValueStore(_folder.Path))
        {
            // Each save's turn is held until the next change is made, so the later saves queue behind it.
            using var turn = new SemaphoreSlim(0);
            // The write waits here for a permit, which the loop gives out only after it has asked
            // for the save.
            store.onWriting = () => Assert.True(turn.Wait(Limit));
            for (var i = 0; i < 6; i++)
            {
                store.SetInt("n", i);
                store.SetString("at" + i, "v" + i);
                // at1 was written by an earlier save and is deleted in the fourth. If the saves
                // were written out of order, it could come back, or n could end below 5.
                if (i == 3)
                {
                    store.DeleteKey("at1");
                }
                saves.Add(store.SaveInBackground());
                turn.Release();
            }
            // The loop released one permit for each of the six saves; the spare ones make sure
            // that no write is left waiting.
            turn.Release(10);
            var results = await Task.WhenAll(saves).WaitAsync(Limit);
            Assert.All(results, Assert.True);
        }

        using var reopened = new KeyValueStore(_folder.Path);
        Assert.Equal(5, reopened.GetInt("n"));
        Assert.False(reopened.HasKey("at1"));
        Assert.Equal(new[] { "v0", "v2", "v3", "v4", "v5" }, new[] { 0, 2, 3, 4, 5 }.Select(i => reopened.GetString("at" + i)));
    }

    [Fact]
    public async Task The_store_is_read_and_changed_while_a_save_is_being_written_and_the_change_is_kept_for_the_next()
    {
        using var writing = new ManualResetEventSlim();
        using var resume = new ManualResetEventSlim();
        using (var store = new KeyValueStore(_folder.Path))
        {
            store.SetString("marker", "first");
            // Signals that the write has begun, then holds it until the test sets resume.
            store.onWriting = () =>
            {
                writing.Set();
                Assert.True(resume.Wait(Limit));
            };
            var save = store.SaveInBackground();
            Assert.True(writing.Wait(Limit));

            // The write holds its turn: reads and changes on this thread go on all the same.
            Assert.Equal("first", store.GetString("marker"));
            store.SetString("marker", "second");
            Assert.False(save.IsCompleted);
            // A second store on the folder sees only what is in the file, and the held save has
            // not put its value there yet.
            using (var meanwhile = new KeyValueStore(_folder.Path))
            {
                Assert.False(meanwhile.HasKey("marker"));
            }

            // The write under way is already inside the hook, so clearing it affects later saves
            // only.
            store.onWriting = null;
            resume.Set();
            Assert.True(await save.WaitAsync(Limit));
            using (var saved = new KeyValueStore(_folder.Path))
            {
                // The save wrote the value from when it was asked for, although the store had
                // moved on to "second" before the write finished.
                Assert.Equal("first", saved.GetString("marker"));
            }
            Assert.True(await store.SaveInBackground().WaitAsync(Limit));
        }

        using var reopened = new KeyValueStore(_folder.Path);
        Assert.Equal("second", reopened.GetString("marker"));
    }

    /// <summary>
    /// The failing batch is a:1 b:2. With nothing else done it is kept whole; with a set to 5
    /// meanwhile, the newer value wins and b stays pending; after a delete-all neither may return,
    /// and c:3 alone remains.
    /// </summary>
    [Theory]
    [InlineData("nothing", "a:1 b:2")]
    [InlineData("a newer value of a key of the batch", "a:5 b:2")]
    [InlineData("a delete-all", "c:3")]
    public async Task A_failed_save_is_logged_reported_false_and_its_changes_stay_pending_under_newer_ones(string meanwhile, string expected)
    {
        using var log = new LogCapture();
        using (var store = new KeyValueStore(_folder.Path))
        {
            store.SetInt("old", 7);
            store.Save();
            store.SetInt("a", 1);
            store.SetInt("b", 2);
            store.onWriting = () =>
            {
                // The hook removes itself first, so the second save goes through. The changes
                // below are made after the batch was taken and before it fails, which is when old
                // and new values have to be merged.
                store.onWriting = null;
                switch (meanwhile)
                {
                    case "a newer value of a key of the batch":
                        store.SetInt("a", 5);
                        break;
                    case "a delete-all":
                        store.DeleteAll();
                        store.SetInt("c", 3);
                        break;
                }
                throw new SqliteException("disk I/O error", 10);
            };
            Assert.False(await store.SaveInBackground().WaitAsync(Limit));
            Assert.True(log.Has(LogType.Error, "Key-value store: save to"));

            // Nothing is set again before this save, so what it writes is what the failed one left
            // pending.
            Assert.True(await store.SaveInBackground().WaitAsync(Limit));
        }

        using var reopened = new KeyValueStore(_folder.Path);
        var keys = new[] { "old", "a", "b", "c" }.Where(reopened.HasKey);
        var shown = string.Join(" ", keys.Where(k => k != "old").Select(k => k + ":" + reopened.GetInt(k)));
        Assert.Equal(expected, shown);
        // The key old was saved before the failure, so it is missing only if the delete-all also
        // reached the file.
        Assert.Equal(meanwhile != "a delete-all", reopened.HasKey("old"));
    }

    [Fact]
    public async Task Dispose_waits_for_a_save_under_way_and_a_save_asked_for_after_it_is_refused()
    {
        using var writing = new ManualResetEventSlim();
        using var resume = new ManualResetEventSlim();
        var store = new KeyValueStore(_folder.Path);
        store.SetInt("k", 1);
        store.onWriting = () =>
        {
            writing.Set();
            Assert.True(resume.Wait(Limit));
        };
        var save = store.SaveInBackground();
        Assert.True(writing.Wait(Limit));
        // Dispose waits for the held write, so it runs on another thread; called here it would
        // block before resume could be set.
        var closing = Task.Run(store.Dispose);
        store.SetInt("k", 2);
        store.onWriting = null;
        resume.Set();
        await closing.WaitAsync(Limit);
        Assert.True(await save.WaitAsync(Limit));
        // The exception comes from the call itself and not through the returned task, which is why
        // the task is discarded and not awaited.
        Assert.IsType<ObjectDisposedException>(Record.Exception(() => { _ = store.SaveInBackground(); }));

        // Dispose wrote what was changed while the save before it ran.
        using var reopened = new KeyValueStore(_folder.Path);
        Assert.Equal(2, reopened.GetInt("k"));
    }
}
