/*
 * Checks that a key-value store keeps typed values in its file across reopening, and that AppState
 * hands out one store per data folder, whether opened ahead or on first use. Persistence is proved
 * by closing one store and reading through another over the same path, so the using blocks decide
 * when data must be on disk. xUnit creates a new instance of the class for each test, which gives
 * every test its own temp folder. The tests of AppState follow the order PrepareStore (optional),
 * Store, CloseStore.
 */
namespace Marlo.Engine.Tests;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, so log lines captured by the damaged-file
/// test do not mix with those of other classes in the collection.
/// </summary>
[Collection("engine-static")]
public sealed class KeyValueStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void SavedValuesSurviveReopenWithTheirTypes()
    {
        using (var store = new KeyValueStore(_folder.Path))
        {
            store.SetInt("count", -42);
            store.SetFloat("volume", 0.75f);
            store.SetString("name", "héllo 世界");
            // An empty string counts as a stored value: HasKey must still find the key after
            // reopening.
            store.SetString("empty", "");
            store.Save();
        }

        using var reopened = new KeyValueStore(_folder.Path);
        Assert.True(reopened.IsPersistent);
        Assert.Equal(-42, reopened.GetInt("count"));
        Assert.Equal(0.75f, reopened.GetFloat("volume"));
        Assert.Equal("héllo 世界", reopened.GetString("name"));
        Assert.True(reopened.HasKey("empty"));
        Assert.False(reopened.HasKey("missing"));
        Assert.Equal(7, reopened.GetInt("missing", 7));
        // A key read as another type than it was stored with gives the default.
        Assert.Equal(5, reopened.GetInt("name", 5));
        Assert.Equal("d", reopened.GetString("count", "d"));
    }

    [Fact]
    public void A_store_opened_ahead_on_a_worker_is_the_one_the_app_then_uses_and_closes()
    {
        using (var store = new KeyValueStore(_folder.Path))
        {
            store.SetString("url", "http://127.0.0.1:1/list");
            store.Save();
        }

        var app = new AppState { PersistentDataPath = _folder.Path };
        app.PrepareStore();
        // The repeated call must not open a second store over the same file.
        app.PrepareStore();
        Assert.Equal("http://127.0.0.1:1/list", app.Store.GetString("url"));
        Assert.Same(app.Store, app.Store);
        // Nothing saves this explicitly, so reading 1 at the end shows that CloseStore wrote it
        // and that opening and closing the early store kept it.
        app.Store.SetInt("seen", 1);
        app.CloseStore();

        // Closed while still opening: the store is closed all the same and the file is free to open again.
        var early = new AppState { PersistentDataPath = _folder.Path };
        early.PrepareStore();
        early.CloseStore();
        using var reopened = new KeyValueStore(_folder.Path);
        Assert.Equal(1, reopened.GetInt("seen"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Threads_asking_for_the_store_at_once_all_get_the_one_store(bool openedAhead)
    {
        // The list-server request reads the store on a worker while the main thread may read it too: two
        // first uses must not open two stores over one file, the second of which nobody would close.
        for (var round = 0; round < 20; round++)
        {
            // A new subfolder per round means each round races on a first opening, with no store
            // file left by the round before.
            var app = new AppState { PersistentDataPath = System.IO.Path.Combine(_folder.Path, "r" + round) };
            Directory.CreateDirectory(app.PersistentDataPath);
            if (openedAhead)
            {
                app.PrepareStore();
            }
            // The barrier holds the four threads until all have arrived, so their first reads of
            // Store fall as close together as possible.
            using var start = new Barrier(4);
            var seen = new KeyValueStore[4];
            var threads = Enumerable.Range(0, 4).Select(i => new Thread(() =>
            {
                start.SignalAndWait();
                // Each thread writes its own slot, so the array needs no lock, and Join makes the
                // writes visible to the asserts.
                seen[i] = app.Store;
            })).ToArray();
            foreach (var thread in threads)
            {
                thread.Start();
            }
            foreach (var thread in threads)
            {
                Assert.True(thread.Join(TimeSpan.FromSeconds(30)));
            }
            Assert.All(seen, store => Assert.Same(seen[0], store));
            app.CloseStore();
        }
    }

    [Fact]
    public void Opening_ahead_tells_whether_an_earlier_run_left_a_store_file()
    {
        var first = new AppState { PersistentDataPath = _folder.Path };
        first.PrepareStore();
        // PrepareStore may already have created the file by now, so the answer has to reflect the
        // state before the opening.
        Assert.True(first.StoreFileWasAbsent);
        first.Store.SetString("k", "v");
        first.CloseStore();

        var second = new AppState { PersistentDataPath = _folder.Path };
        // Read before PrepareStore here and again after it: with a file from the first run, the
        // answer must be false both times.
        Assert.False(second.StoreFileWasAbsent);
        second.PrepareStore();
        Assert.False(second.StoreFileWasAbsent);
        Assert.Equal("v", second.Store.GetString("k"));
        second.CloseStore();
    }

    [Fact]
    public void ChangesReachTheFileOnlyOnSave()
    {
        using var writer = new KeyValueStore(_folder.Path);
        writer.SetInt("a", 1);
        // A second store over the same file sees what is on disk, not what the still open writer
        // holds in memory.
        using (var before = new KeyValueStore(_folder.Path))
        {
            Assert.False(before.HasKey("a"));
        }

        writer.Save();
        using var after = new KeyValueStore(_folder.Path);
        Assert.Equal(1, after.GetInt("a"));
    }

    [Fact]
    public void DeletesArePersistedAndDisposeSaves()
    {
        using (var store = new KeyValueStore(_folder.Path))
        {
            store.SetInt("a", 1);
            store.SetInt("b", 2);
            store.SetInt("c", 3);
            store.Save();
            // The key was saved first, so this delete has to remove it from the file and not just
            // from unsaved changes.
            store.DeleteKey("a");
            Assert.False(store.HasKey("a"));
            store.Save();
        }
        using (var store = new KeyValueStore(_folder.Path))
        {
            Assert.False(store.HasKey("a"));
            Assert.Equal(2, store.GetInt("b"));
            // Order matters: the delete-all must clear b and c from the file but not the key set
            // after it.
            store.DeleteAll();
            store.SetInt("d", 4);
            // No Save: Dispose writes the delete-all and the new key.
        }

        using var final = new KeyValueStore(_folder.Path);
        Assert.False(final.HasKey("b"));
        Assert.False(final.HasKey("c"));
        Assert.Equal(4, final.GetInt("d"));
    }

    [Fact]
    public void DamagedFileIsMovedAsideAndAFreshStoreWorks()
    {
        File.WriteAllText(_folder.File(KeyValueStore.DefaultFileName), "this is not a database, just text that is long enough to look like a header");
        // Capturing has to start before the store is opened, because lines logged earlier are not
        // collected.
        using var log = new LogCapture();

        using (var store = new KeyValueStore(_folder.Path))
        {
            // After the damaged file is moved aside, the store must be backed by a file again,
            // which the reopening below confirms.
            Assert.True(store.IsPersistent);
            store.SetString("k", "v");
        }

        Assert.True(log.Has(LogType.Error, "damaged"));
        Assert.Contains(Directory.GetFiles(_folder.Path), f => f.Contains(".damaged-", StringComparison.Ordinal));
        using var reopened = new KeyValueStore(_folder.Path);
        Assert.Equal("v", reopened.GetString("k"));
    }

    [Fact]
    public void ConcurrentWritersAndSavesLoseNothing()
    {
        using (var store = new KeyValueStore(_folder.Path))
        {
            Parallel.For(0, 8, worker =>
            {
                for (var i = 0; i < 200; i++)
                {
                    store.SetInt($"w{worker}-{i}", i);
                    // Each worker saves at i = 0, 50, 100 and 150, so saves overlap the writes of
                    // other workers. Values set after the last save still have to reach the file
                    // through Dispose.
                    if (i % 50 == 0)
                    {
                        store.Save();
                    }
                }
            });
        }

        using var reopened = new KeyValueStore(_folder.Path);
        for (var worker = 0; worker < 8; worker++)
        {
            for (var i = 0; i < 200; i++)
            {
                // The default of -1 lies outside the stored range 0 to 199, so a lost key cannot
                // pass for a stored 0.
                Assert.Equal(i, reopened.GetInt($"w{worker}-{i}", -1));
            }
        }
    }
}
