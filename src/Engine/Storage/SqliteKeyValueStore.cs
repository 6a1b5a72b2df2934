using Microsoft.Data.Sqlite;

namespace Ragbones.Engine;

/// <summary>
/// The shipped store: one SQLite file, one table, one row per key.
/// <para>
/// Durability: the file runs in WAL mode with <c>synchronous=NORMAL</c>, and every set is a
/// single auto-committed UPSERT, so once a setter returns the value is in the WAL and
/// survives the process being killed or crashing. A power cut may lose the last few sets
/// but never leaves the file inconsistent; syncing on every set would stall frames for
/// what is, on a desktop, a rare event.
/// </para>
/// <para>
/// Types: each row remembers whether it holds an integer, a float or text. Reading a key
/// with a getter of another type gives the caller's default, the way a player-prefs store
/// does; nothing is converted, so text "12" never turns into the integer 12 by accident.
/// </para>
/// Used from the main thread; a lock keeps a stray call from another thread from
/// corrupting the connection's state rather than to make the store concurrent.
/// </summary>
public sealed class SqliteKeyValueStore : IKeyValueStore
{
    private const long KindInt = 0;
    private const long KindFloat = 1;
    private const long KindText = 2;

    private readonly object gate = new();
    private readonly SqliteConnection connection;
    private readonly SqliteCommand select;
    private readonly SqliteParameter selectKey;
    private readonly SqliteCommand upsert;
    private readonly SqliteParameter upsertKey;
    private readonly SqliteParameter upsertKind;
    private readonly SqliteParameter upsertValue;
    private readonly SqliteCommand exists;
    private readonly SqliteParameter existsKey;
    private readonly SqliteCommand delete;
    private readonly SqliteParameter deleteKey;
    private IDisposable? lease;
    private bool disposed;
    private int batchDepth;

    /// <summary>The file this store writes, or ":memory:".</summary>
    public string DataSource { get; }

    /// <summary>
    /// Opens (creating if needed) the store at <paramref name="dataSource"/>, a file path or
    /// ":memory:". Throws <see cref="SqliteException"/> when the file is not a usable SQLite
    /// database and <see cref="InvalidDataException"/> when it is one but fails its integrity
    /// check or holds a table of another shape; the file itself is left untouched.
    /// </summary>
    public SqliteKeyValueStore(string dataSource)
    {
        DataSource = dataSource;
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = dataSource,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            // A pooled connection would keep the file open after Dispose, which stops a
            // second open from seeing a clean file and a corrupt file from being moved aside.
            Pooling = false,
        };
        connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            Prepare();
            select = Command("SELECT kind, value, typeof(value) FROM kv WHERE key = $key", out selectKey);
            upsert = Command(
                "INSERT INTO kv(key, kind, value) VALUES ($key, $kind, $value) " +
                "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value",
                out upsertKey);
            upsertKind = upsert.Parameters.Add("$kind", SqliteType.Integer);
            upsertValue = upsert.Parameters.Add("$value", SqliteType.Integer);
            exists = Command("SELECT 1 FROM kv WHERE key = $key", out existsKey);
            delete = Command("DELETE FROM kv WHERE key = $key", out deleteKey);
            select.Prepare();
            upsert.Prepare();
            exists.Prepare();
            delete.Prepare();
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private void Prepare()
    {
        // Everything is read and checked before the first write, so a file that turns out
        // not to be ours is left byte for byte as it was. Reading the header is what makes a
        // file that is not a database fail.
        var check = Scalar("PRAGMA quick_check");
        if (!string.Equals(check as string, "ok", StringComparison.Ordinal))
            throw new InvalidDataException($"it fails its integrity check: {check}");

        // A kv table of some other program would make every later statement fail.
        var columns = new List<string>();
        using (var info = connection.CreateCommand())
        {
            info.CommandText = "SELECT name FROM pragma_table_info('kv') ORDER BY cid";
            using var reader = info.ExecuteReader();
            while (reader.Read()) columns.Add(reader.GetString(0));
        }
        if (columns.Count != 0 && !(columns.Count == 3 && columns[0] == "key" && columns[1] == "kind" && columns[2] == "value"))
            throw new InvalidDataException($"it holds a table kv with columns ({string.Join(", ", columns)})");

        if (DataSource != ":memory:")
            Scalar("PRAGMA journal_mode=WAL");
        Scalar("PRAGMA synchronous=NORMAL");
        // No declared type on value: SQLite then stores exactly what is bound, never converting text.
        Scalar("CREATE TABLE IF NOT EXISTS kv(key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID");
        // A file SQLite could open only for reading (its mode, its file system) answers every
        // read and fails the first write, long after the profile was read. Writing back the
        // header's own user version changes nothing and fails at once with SQLITE_READONLY.
        var version = Convert.ToInt64(Scalar("PRAGMA user_version"), System.Globalization.CultureInfo.InvariantCulture);
        Scalar($"PRAGMA user_version = {version.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
    }

    private object? Scalar(string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private SqliteCommand Command(string sql, out SqliteParameter key)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        key = command.Parameters.Add("$key", SqliteType.Text);
        return command;
    }

    /// <summary>Something that must live exactly as long as this store (the profile lock).</summary>
    internal void AttachLease(IDisposable owned) => lease = owned;

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate)
        {
            using var reader = Find(key);
            // SQLite would turn text or a blob in an integer row into 0; only a stored integer is one.
            if (!reader.Read() || reader.GetInt64(0) != KindInt || reader.GetString(2) != "integer") return defaultValue;
            var value = reader.GetInt64(1);
            return value is >= int.MinValue and <= int.MaxValue ? (int)value : defaultValue;
        }
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (gate)
        {
            using var reader = Find(key);
            // SQLite keeps a NaN as NULL; there is no float to give back, so the default it is.
            if (!reader.Read() || reader.GetInt64(0) != KindFloat || reader.GetString(2) is not ("real" or "integer")) return defaultValue;
            return (float)reader.GetDouble(1);
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (gate)
        {
            using var reader = Find(key);
            if (!reader.Read() || reader.GetInt64(0) != KindText || reader.IsDBNull(1)) return defaultValue;
            return reader.GetString(1);
        }
    }

    public string? Describe(string key)
    {
        lock (gate)
        {
            using var reader = Find(key);
            if (!reader.Read()) return null;
            return reader.GetString(2) switch
            {
                "null" => "NULL",
                "blob" => $"a blob of {reader.GetStream(1).Length} bytes",
                "text" => $"the text \"{Cut(reader.GetString(1))}\"",
                "real" => reader.GetDouble(1).ToString("R", System.Globalization.CultureInfo.InvariantCulture),
                _ => reader.GetInt64(1).ToString(System.Globalization.CultureInfo.InvariantCulture),
            };
        }
    }

    private static string Cut(string text) => text.Length > 60 ? text[..57] + "..." : text;

    public void SetInt(string key, int value) => Set(key, KindInt, SqliteType.Integer, value);
    public void SetFloat(string key, float value) => Set(key, KindFloat, SqliteType.Real, (double)value);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, KindText, SqliteType.Text, value);
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ThrowIfDisposed();
            existsKey.Value = key;
            return exists.ExecuteScalar() is not null;
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ThrowIfDisposed();
            deleteKey.Value = key;
            delete.ExecuteNonQuery();
        }
    }

    private SqliteDataReader Find(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ThrowIfDisposed();
        selectKey.Value = key;
        return select.ExecuteReader();
    }

    private void Set(string key, long kind, SqliteType type, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ThrowIfDisposed();
            upsertKey.Value = key;
            upsertKind.Value = kind;
            upsertValue.SqliteType = type;
            upsertValue.Value = value;
            // Outside Atomically no transaction is open, so this statement commits before it returns.
            upsert.ExecuteNonQuery();
        }
    }

    public void Atomically(Action writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        lock (gate)
        {
            ThrowIfDisposed();
            if (batchDepth > 0)
            {
                writes();
                return;
            }
            // IMMEDIATE takes the write lock now, so the commit cannot fail on a busy file after
            // half the caller's work has been decided on.
            Execute("BEGIN IMMEDIATE");
            batchDepth++;
            try
            {
                writes();
                Execute("COMMIT");
            }
            catch
            {
                try { Execute("ROLLBACK"); }
                catch (SqliteException) { /* SQLite already rolled back (a failed write can do so) */ }
                throw;
            }
            finally
            {
                batchDepth--;
            }
        }
    }

    private void Execute(string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            select.Dispose();
            upsert.Dispose();
            exists.Dispose();
            delete.Dispose();
            connection.Dispose();
            // The lock goes last, once the file is closed and the WAL folded back in.
            lease?.Dispose();
            lease = null;
        }
    }
}
