using Microsoft.Data.Sqlite;

namespace Marlo.Engine;

/// <summary>
/// Durable integers, floats and texts by key, kept in one SQLite file in a folder.
/// </summary>
/// <remarks>
/// All values live in memory; setters and deletes only change memory and are written by <see cref="Save"/>
/// or <see cref="SaveInBackground"/> (also by <see cref="Dispose"/>) in one transaction, so the file always
/// holds the state of some complete save. The database runs in WAL mode with full sync: a process killed in
/// the middle of a save reopens with the previous save intact.
/// Thread safety: every member may be used from any thread. Reads and writes of values take one short lock;
/// saves are written one at a time, each taking what is pending when its turn comes, so saves reach the file
/// in the order they were asked for and a read never waits for a disk write.
/// A getter asked for a key stored with another type returns its default, as a missing key does.
/// When the file cannot be opened the store logs an error and keeps values in memory only
/// (<see cref="IsPersistent"/> is false); a damaged file is moved aside and a fresh one started.
/// </remarks>
public sealed class KeyValueStore : IDisposable
{
    public const string DefaultFileName = "keyvalues.db";

    private readonly object _gate = new();

    // Held for the length of a write, and taken before _gate, never while holding it: a save takes the
    // pending changes only once the save before it has ended, so no older batch lands over a newer one.
    private readonly object _writeGate = new();
    private readonly Dictionary<string, KeyValueEntry> _values = new(StringComparer.Ordinal);

    // Keys changed since the last save; a null entry is a delete.
    private readonly Dictionary<string, KeyValueEntry?> _pending = new(StringComparer.Ordinal);
    private bool _pendingDeleteAll;

    // Counts delete-alls, so that a failed batch taken before one is not put back after it.
    private int _deleteAllCount;

    /// <summary>Readies the database library on a throwaway store in memory; nothing is written to disk.</summary>
    public static void WarmUp() => KeyValueDatabase.WarmUp();

    private SqliteConnection? _connection;
    private bool _disposed;

    // Background saves asked for and not yet taken by the writer thread, which wakes on _wake.
    private readonly List<TaskCompletionSource<bool>> _asked = new();
    private readonly SemaphoreSlim _wake = new(0);
    private readonly bool _hasWriter;

    /// <summary>Test seam: told on the writing thread, with the write's turn taken, just before a batch goes to the file.</summary>
    internal Action? onWriting;

    public KeyValueStore(string folder, string fileName = DefaultFileName)
    {
        FilePath = Path.Combine(folder, fileName);
        _connection = KeyValueDatabase.Open(FilePath, _values);
        if (_connection != null)
        {
            // Made here, where the file is opened (usually on a worker at start): a thread made when a save is
            // asked for would make the asking thread wait for it to be scheduled, and a pool thread held in a
            // flush behind other writes to the disk would be missing from the pool meanwhile.
            _hasWriter = true;
            new Thread(WriteAsked) { IsBackground = true, Name = "KeyValueStore writer" }.Start();
        }
    }

    /// <summary>Full path of the database file.</summary>
    public string FilePath { get; }

    /// <summary>False when the file could not be opened and values are kept in memory only.</summary>
    public bool IsPersistent
    {
        get
        {
            lock (_gate)
            {
                return _connection != null;
            }
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
        {
            return _values.TryGetValue(key, out var entry) && entry.Kind == KeyValueKind.Int ? (int)entry.Int : defaultValue;
        }
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate)
        {
            return _values.TryGetValue(key, out var entry) && entry.Kind == KeyValueKind.Float ? (float)entry.Float : defaultValue;
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate)
        {
            return _values.TryGetValue(key, out var entry) && entry.Kind == KeyValueKind.Text ? entry.Text! : defaultValue;
        }
    }

    public void SetInt(string key, int value) => Set(key, KeyValueEntry.FromInt(value));

    public void SetFloat(string key, float value) => Set(key, KeyValueEntry.FromFloat(value));

    public void SetString(string key, string value) => Set(key, KeyValueEntry.FromText(value ?? string.Empty));

    public bool HasKey(string key)
    {
        lock (_gate)
        {
            return _values.ContainsKey(key);
        }
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            if (_values.Remove(key))
            {
                _pending[key] = null;
            }
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            _values.Clear();
            _pending.Clear();
            _pendingDeleteAll = true;
            _deleteAllCount++;
        }
    }

    /// <summary>Writes every change since the last save in one transaction, on the caller's thread, after
    /// any save under way. Failures are logged and the changes stay pending for the next save.</summary>
    public void Save()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
        }
        Write();
    }

    /// <summary>
    /// Hands a save to the store's writer thread and returns at once, for callers that may not wait for the
    /// disk (the main thread). It writes what is pending when its turn comes, after any save under way, so
    /// every change made before the call is in the file once the task ends with true. False when the write
    /// failed (logged as for <see cref="Save"/>, with the changes kept pending for the next save), and for a
    /// store that keeps its values in memory only.
    /// </summary>
    public Task<bool> SaveInBackground()
    {
        var asked = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (!_hasWriter)
            {
                return Task.FromResult(false);
            }
            _asked.Add(asked);
        }
        _wake.Release();
        return asked.Task;
    }

    private void WriteAsked()
    {
        while (true)
        {
            _wake.Wait();
            TaskCompletionSource<bool>[] asked;
            bool closed;
            lock (_gate)
            {
                asked = _asked.ToArray();
                _asked.Clear();
                closed = _disposed;
            }
            if (asked.Length > 0)
            {
                // One write answers every save asked for before it took the pending changes.
                try
                {
                    var written = Write();
                    foreach (var one in asked)
                    {
                        one.SetResult(written);
                    }
                }
                catch (Exception e)
                {
                    foreach (var one in asked)
                    {
                        one.SetException(e);
                    }
                }
            }
            if (closed)
            {
                return;
            }
        }
    }

    /// <summary>Saves pending changes and closes the file, after any save under way.</summary>
    public void Dispose()
    {
        lock (_writeGate)
        {
            lock (_gate)
            {
                if (_disposed)
                {
                    return;
                }
            }
            Write();
            lock (_gate)
            {
                _disposed = true;
                _connection?.Dispose();
                _connection = null;
            }
        }
        // The writer answers what was asked before the close (written by it above) and ends.
        if (_hasWriter)
        {
            _wake.Release();
        }
    }

    // True when nothing that was pending at the start is left unwritten.
    private bool Write()
    {
        lock (_writeGate)
        {
            SqliteConnection connection;
            Dictionary<string, KeyValueEntry?> batch;
            bool deleteAll;
            int deleteAllCount;
            lock (_gate)
            {
                var nothingPending = _pending.Count == 0 && !_pendingDeleteAll;
                if (_connection == null)
                {
                    // Closed: a save that waited for Dispose finds its changes written by it, unless that failed.
                    return _disposed && nothingPending;
                }
                if (nothingPending)
                {
                    return true;
                }
                connection = _connection;
                batch = new Dictionary<string, KeyValueEntry?>(_pending, StringComparer.Ordinal);
                deleteAll = _pendingDeleteAll;
                deleteAllCount = _deleteAllCount;
                _pending.Clear();
                _pendingDeleteAll = false;
            }
            try
            {
                onWriting?.Invoke();
                KeyValueDatabase.Write(connection, deleteAll, batch);
                return true;
            }
            catch (SqliteException e)
            {
                Log.Error($"Key-value store: save to {FilePath} failed: {e.Message}");
                Restore(batch, deleteAll, deleteAllCount);
                return false;
            }
        }
    }

    // Puts a batch that failed back under the changes made since it was taken, which are newer.
    private void Restore(Dictionary<string, KeyValueEntry?> batch, bool deleteAll, int deleteAllCount)
    {
        lock (_gate)
        {
            if (_deleteAllCount != deleteAllCount)
            {
                // A delete-all since then supersedes the whole batch.
                return;
            }
            _pendingDeleteAll |= deleteAll;
            foreach (var (key, change) in batch)
            {
                _pending.TryAdd(key, change);
            }
        }
    }

    private void Set(string key, KeyValueEntry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            _values[key] = entry;
            _pending[key] = entry;
        }
    }
}
