/*
 * Checks the IKeyValueStore contract against its SQLite and in-memory forms, and what the SQLite
 * form leaves in its file. The theories run one body per kind named in Stores, with Create turning
 * the name into a store. The facts open SqliteKeyValueStore on a path directly, because they
 * reopen the file or read it from a second connection. xUnit builds a new instance of the class
 * for each case, so each gets its own TempDir and starts without a file. The using declarations
 * close the stores before Dispose deletes that folder.
 */
using Microsoft.Data.Sqlite;

namespace Ragbones.Engine.Tests;

public sealed class KeyValueStoreTests : IDisposable
{
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    public static TheoryData<string> Stores => new() { "file", ":memory:", "dictionary" };

    /// <summary>
    /// A name other than the two SQLite ones falls through to the in-memory store, so a new entry
    /// in Stores needs its own arm here or it would quietly repeat the dictionary case.
    /// </summary>
    private IKeyValueStore Create(string kind) => kind switch
    {
        "file" => new SqliteKeyValueStore(dir.File("kv.db")),
        ":memory:" => new SqliteKeyValueStore(":memory:"),
        _ => new InMemoryKeyValueStore(),
    };

    [Theory]
    [MemberData(nameof(Stores))]
    public void Values_keep_their_type_and_a_getter_of_another_type_gives_the_default(string kind)
    {
        using var store = Create(kind);
        Assert.False(store.HasKey("i"));
        Assert.Equal(-7, store.GetInt("i", -7));
        Assert.Equal("none", store.GetString("s", "none"));

        store.SetInt("i", int.MinValue);
        // 0.1f has no exact binary form and is compared below without a tolerance, so rounding on
        // the way in or out would show.
        store.SetFloat("f", 0.1f);
        // Digits on purpose: a store that parsed text would answer 12 to GetInt("s", -1) below
        // instead of -1.
        store.SetString("s", "12");
        // An empty string counts as a stored value, so HasKey is true for it and the caller's
        // default is not used.
        store.SetString("empty", "");

        Assert.Equal(int.MinValue, store.GetInt("i"));
        Assert.Equal(0.1f, store.GetFloat("f"));
        Assert.Equal("12", store.GetString("s"));
        Assert.Equal("", store.GetString("empty", "default"));
        Assert.True(store.HasKey("empty"));

        // Nothing is converted between kinds.
        Assert.Equal(-1, store.GetInt("s", -1));
        Assert.Equal(-1, store.GetInt("f", -1));
        Assert.Equal(-1f, store.GetFloat("i", -1f));
        Assert.Equal("d", store.GetString("i", "d"));

        // A set of another kind replaces the value and its kind.
        store.SetFloat("i", 2.5f);
        Assert.Equal(2.5f, store.GetFloat("i"));
        // The default is 0 when none is passed, so a leftover int.MinValue from the earlier set
        // would show up here.
        Assert.Equal(0, store.GetInt("i"));

        store.DeleteKey("i");
        // Deleting a key that was never set must pass without an exception.
        store.DeleteKey("never-set");
        Assert.False(store.HasKey("i"));
        Assert.Equal(3, store.GetInt("i", 3));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void An_atomic_change_stores_all_of_its_writes_or_none(string kind)
    {
        using var store = Create(kind);
        store.SetInt("coins", 500);
        store.SetInt("owned", 0);

        store.Atomically(() =>
        {
            store.SetInt("coins", store.GetInt("coins") - 300);
            // A nested change joins the outer one rather than committing early.
            store.Atomically(() => store.SetInt("owned", 1));
            // The outer change sees the nested write before the whole is committed.
            Assert.Equal(1, store.GetInt("owned"));
        });
        Assert.Equal((200, 1), (store.GetInt("coins"), store.GetInt("owned")));

        // The exception starts in the nested change and must leave both with its type and message
        // intact. An overwrite, a new key and a delete all come before it, so the rollback has to
        // restore coins to 200, remove note and bring owned back as 1.
        var thrown = Assert.Throws<InvalidOperationException>(() => store.Atomically(() =>
        {
            store.SetInt("coins", 0);
            store.SetString("note", "half");
            store.DeleteKey("owned");
            store.Atomically(() => throw new InvalidOperationException("interrupted"));
        }));
        Assert.Equal("interrupted", thrown.Message);
        Assert.Equal((200, 1), (store.GetInt("coins"), store.GetInt("owned")));
        Assert.False(store.HasKey("note"));

        // The store is usable after a rolled-back change, each set committing on its own again.
        store.SetInt("coins", 7);
        Assert.Equal(7, store.GetInt("coins"));
    }

    [Fact]
    public void A_change_that_failed_part_way_is_not_in_the_file_when_it_is_reopened()
    {
        var path = dir.File("kv.db");
        using (var store = new SqliteKeyValueStore(path))
        {
            store.SetInt("coins", 100);
            // The store is closed after the failure and the file opened anew, so the asserts below
            // read what is on disk and not what the first store may have held in memory.
            Assert.ThrowsAny<Exception>(() => store.Atomically(() =>
            {
                store.SetInt("coins", 0);
                store.SetInt("skin", 3);
                throw new IOException("crash");
            }));
        }
        using var reopened = new SqliteKeyValueStore(path);
        Assert.Equal(100, reopened.GetInt("coins"));
        Assert.False(reopened.HasKey("skin"));
    }

    [Fact]
    public void Values_survive_closing_and_reopening_the_file()
    {
        var path = dir.File("kv.db");
        using (var store = new SqliteKeyValueStore(path))
        {
            store.SetInt("total", 12345);
            store.SetInt("total", 54321);
            store.SetFloat("music", 0.25f);
            store.SetString("stages", "2,2,1,0");
            // The single quotes would end a literal early if the value were pasted into SQL text,
            // and the non-ASCII letters check the encoding.
            store.SetString("name", "Ünïcödé ✓ 'quoted' \"double\"");
            store.SetInt("gone", 1);
            store.DeleteKey("gone");
        }
        using (var store = new SqliteKeyValueStore(path))
        {
            Assert.Equal(54321, store.GetInt("total"));
            Assert.Equal(0.25f, store.GetFloat("music"));
            Assert.Equal("2,2,1,0", store.GetString("stages"));
            Assert.Equal("Ünïcödé ✓ 'quoted' \"double\"", store.GetString("name"));
            Assert.False(store.HasKey("gone"));
        }
    }

    [Fact]
    public void Every_set_is_committed_when_the_setter_returns()
    {
        var path = dir.File("kv.db");
        using var store = new SqliteKeyValueStore(path);
        // A second, independent connection sees only committed data.
        using var reader = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        reader.Open();
        using var query = reader.CreateCommand();
        // Depends on the table name kv and its columns key and value, so a change of schema in the
        // store has to be repeated here.
        query.CommandText = "SELECT value FROM kv WHERE key = 'Total'";

        for (var value = 1; value <= 3; value++)
        {
            store.SetInt("Total", value);
            // SQLite integers come back from ExecuteScalar as a boxed long, hence the cast of the
            // expected value.
            Assert.Equal((long)value, query.ExecuteScalar());
        }
    }
}
