using Microsoft.Data.Sqlite;

namespace Marlo.Engine;

/// <summary>
/// Durable integers, floats and texts by key, kept in one SQLite file in a folder.
/// </summary>
/// <remarks>
/// All values live in memory; setters and deletes only change memory and are written by <see cref="Save"/>
/// (also called by <see cref="Dispose"/>) in one transaction, so the file always holds the state of some
/// complete save. The database runs in WAL mode with full sync: a process killed in the middle of a save
/// reopens with the previous save intact.
/// Thread safety: every member takes one lock, so the store may be used from any thread; it is meant for
/// the main thread, and a save blocks the caller for the length of one disk write.
/// A getter asked for a key stored with another type returns its default, as a missing key does.
/// When the file cannot be opened the store logs an error and keeps values in memory only
/// (<see cref="IsPersistent"/> is false); a damaged file is moved aside and a fresh one started.
/// </remarks>
public sealed class KeyValueStore : IDisposable
{
    public const string DefaultFileName = "keyvalues.db";

    private readonly object _gate = new();
    private readonly Dictionary<string, KeyValueEntry> _values = new(StringComparer.Ordinal);

    // Keys changed since the last save; a null entry is a delete.
    private readonly Dictionary<string, KeyValueEntry?> _pending = new(StringComparer.Ordinal);
    private bool _pendingDeleteAll;
    private SqliteConnection? _connection;
    private bool _disposed;

    public KeyValueStore(string folder, string fileName = DefaultFileName)
    {
        FilePath = Path.Combine(folder, fileName);
        _connection = KeyValueDatabase.Open(FilePath, _values);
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
        }
    }

    /// <summary>Writes every change since the last save in one transaction. Failures are logged and the
    /// changes stay pending for the next save.</summary>
    public void Save()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (_connection == null || (_pending.Count == 0 && !_pendingDeleteAll))
            {
                return;
            }
            try
            {
                KeyValueDatabase.Write(_connection, _pendingDeleteAll, _pending);
                _pending.Clear();
                _pendingDeleteAll = false;
            }
            catch (SqliteException e)
            {
                Log.Error($"Key-value store: save to {FilePath} failed: {e.Message}");
            }
        }
    }

    /// <summary>Saves pending changes and closes the file.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }
            Save();
            _disposed = true;
            _connection?.Dispose();
            _connection = null;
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
