/*
 * Checks where profiles live and how ProfileStore.Open treats what it finds at a path. Open
 * creates missing folders, starts in place on an empty file, moves an unreadable file aside with
 * one warning, and throws ProfileUnavailableException when the profile is in use or the path
 * cannot hold one. Most tests prepare a path in their own TempDir, open it, then look at both the
 * store and the folder. An open store holds its profile, so a test disposes it before opening the
 * same path again, unless the refusal is what it checks.
 */
using Microsoft.Data.Sqlite;

namespace Ragbones.Engine.Tests;

public sealed class ProfileStoreTests : IDisposable
{
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    [Theory]
    [InlineData("/xdg/data", "/xdg/data/ragbones")]
    [InlineData(null, "/home/p/.local/share/ragbones")]
    [InlineData("", "/home/p/.local/share/ragbones")]
    [InlineData("relative/data", "/home/p/.local/share/ragbones")]
    public void Data_directory_follows_the_base_directory_rules(string? xdg, string expected)
    {
        // The lookup answers /wrong for any other variable, so reading the wrong name would show
        // in the result. Only the absolute /xdg/data is used; null, empty and relative values fall
        // back to the home folder joined with .local and share.
        var actual = DataPaths.Resolve("XDG_DATA_HOME", name => name == "XDG_DATA_HOME" ? xdg : "/wrong", "/home/p", ".local", "share");
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void Default_paths_sit_under_the_data_and_state_homes()
    {
        Assert.Equal(Path.Combine(DataPaths.DataDirectory, "profile.db"), DataPaths.DefaultProfilePath);
        Assert.EndsWith("/ragbones", DataPaths.DataDirectory);
        Assert.EndsWith("/ragbones", DataPaths.StateDirectory);
        Assert.NotEqual(DataPaths.DataDirectory, DataPaths.StateDirectory);
    }

    [Fact]
    public void Opening_creates_the_folder_and_keeps_values_across_runs()
    {
        // Neither a nor b exists yet, so Open has to create both levels before the database file.
        var path = Path.Combine(dir.Path, "a", "b", "profile.db");
        using (var store = ProfileStore.Open(path))
            store.SetInt("Total", 99);
        Assert.True(File.Exists(path));
        using (var store = ProfileStore.Open(path))
            Assert.Equal(99, store.GetInt("Total"));
    }

    public static TheoryData<string> BadFiles => new() { "text", "random", "damaged", "foreign-table" };

    /// <summary>
    /// Writes one unreadable file per name in BadFiles. The two lists must agree: an unknown kind
    /// writes nothing, and the test would then fail on reading the missing file.
    /// </summary>
    private static void WriteBadFile(string kind, string path)
    {
        switch (kind)
        {
            case "text":
                File.WriteAllText(path, "this is not a database\n");
                break;
            case "random":
                var bytes = new byte[8192];
                // A fixed seed keeps the bytes the same from run to run.
                new Random(1234).NextBytes(bytes);
                File.WriteAllBytes(path, bytes);
                break;
            case "damaged":
                // A real profile with its table's page overwritten: the header still says SQLite.
                using (var store = new SqliteKeyValueStore(path))
                    for (var i = 0; i < 50; i++) store.SetString("key" + i, new string('x', 40));
                using (var file = new FileStream(path, FileMode.Open, FileAccess.Write))
                {
                    // With pages of 4096 bytes this overwrites the second page, bytes 4096 to
                    // 8191, and leaves the first page with the header as it was.
                    file.Position = 4096;
                    file.Write(Enumerable.Repeat((byte)0xA5, 4096).ToArray());
                }
                break;
            case "foreign-table":
                // Pooling is off so that the handle is closed on dispose, before the test reads
                // and opens the file.
                using (var other = new SqliteConnection($"Data Source={path};Pooling=False"))
                {
                    other.Open();
                    using var create = other.CreateCommand();
                    // A sound database whose kv table has columns k and v instead of key and
                    // value, so it is the schema and not the bytes that makes it unusable as a
                    // profile.
                    create.CommandText = "CREATE TABLE kv(k TEXT, v TEXT); INSERT INTO kv VALUES('a','b');";
                    create.ExecuteNonQuery();
                }
                break;
        }
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void An_unreadable_file_is_moved_aside_and_a_fresh_profile_starts(string kind)
    {
        var path = dir.File("profile.db");
        WriteBadFile(kind, path);
        // Taken before Open, so that the file moved aside can be compared with it byte for byte.
        var original = File.ReadAllBytes(path);
        // Attached before Open, or the warning would be missed. Filtering on this test's own path
        // keeps warnings about other files out of the count.
        using var log = new LogCapture(path);

        using (var store = ProfileStore.Open(path))
        {
            // The damaged case did write key0, so its absence shows that the new profile carries
            // nothing over.
            Assert.False(store.HasKey("key0"));
            store.SetInt("Total", 5);
        }

        var aside = Assert.Single(Directory.GetFiles(dir.Path, "profile.db.corrupt-*"));
        // The first file moved aside gets a name ending in eight digits, T, six digits and Z, with
        // nothing after them.
        Assert.Matches(@"profile\.db\.corrupt-\d{8}T\d{6}Z$", aside);
        Assert.Equal(original, File.ReadAllBytes(aside));
        var warning = Assert.Single(log.Warnings);
        Assert.Contains(aside, warning);
        Assert.DoesNotContain('\n', warning);
        using (var store = ProfileStore.Open(path))
            Assert.Equal(5, store.GetInt("Total"));
        // The reopened profile is a good one, so the count of files moved aside stays at one.
        Assert.Single(Directory.GetFiles(dir.Path, "profile.db.corrupt-*"));
    }

    [Fact]
    public void A_second_bad_file_in_the_same_second_does_not_replace_the_first()
    {
        var path = dir.File("profile.db");
        File.WriteAllText(path, "first");
        ProfileStore.Open(path).Dispose();
        File.WriteAllText(path, "second");
        ProfileStore.Open(path).Dispose();

        // Sorted by content, because GetFiles promises no order.
        var kept = Directory.GetFiles(dir.Path, "profile.db.corrupt-*").Select(File.ReadAllText).Order().ToArray();
        // The same second unless the clock ticked over between the two: either way both are kept.
        Assert.Equal(["first", "second"], kept);
    }

    [Fact]
    public void An_empty_file_is_a_fresh_profile_and_stays_where_it_is()
    {
        var path = dir.File("profile.db");
        // SQLite takes a file of zero bytes as a new, empty database, so there is nothing to
        // preserve.
        File.WriteAllBytes(path, []);
        using (var store = ProfileStore.Open(path))
            store.SetInt("Total", 1);
        Assert.Empty(Directory.GetFiles(dir.Path, "*.corrupt-*"));
    }

    [Fact]
    public void A_profile_in_use_is_refused_with_a_message_naming_it()
    {
        var path = dir.File("profile.db");
        using (var first = ProfileStore.Open(path))
        {
            first.SetInt("Total", 10);
            var refused = Assert.Throws<ProfileUnavailableException>(() => ProfileStore.Open(path));
            // The full sentence is compared, so rewording the message means changing it here too.
            Assert.Equal(
                $"The profile {path} is in use by another running copy of Ragbones; close it and start again, or pass --profile PATH to use another profile.",
                refused.Message);
            Assert.Equal(path, refused.ProfilePath);
            // Refusing must not have touched the profile.
            Assert.Equal(10, first.GetInt("Total"));
        }
        // Disposing the first store released the profile, so the same path opens again with its
        // value intact.
        using var again = ProfileStore.Open(path);
        Assert.Equal(10, again.GetInt("Total"));
    }

    [Theory]
    [InlineData("symbolic")]
    [InlineData("hard")]
    public void A_profile_in_use_is_refused_through_a_link_to_it_as_well(string link)
    {
        var path = dir.File("profile.db");
        var other = dir.File("other.db");
        // Held open for the whole test. Either link is a second name for this same file, so a
        // check that compared path strings alone would let the second store in.
        using var first = ProfileStore.Open(path);
        first.SetInt("Total", 10);
        // HardLink gives 0 on success; asserting it makes a failed link show here and not as a
        // puzzling lack of refusal below.
        if (link == "symbolic") File.CreateSymbolicLink(other, path);
        else Assert.Equal(0, HardLink(path, other));

        var refused = Assert.Throws<ProfileUnavailableException>(() => ProfileStore.Open(other));

        Assert.True(refused.HeldElsewhere);
        Assert.Contains("in use by another running copy", refused.Message);
        Assert.Equal(10, first.GetInt("Total"));
    }

    /// <summary>
    /// Binds the C library's link call, which takes the existing path first and the new name
    /// second, and returns 0 on success or -1 on failure. It ties the hard-link case to systems
    /// with a libc.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "link", SetLastError = true)]
    private static extern int HardLink(string existing, string created);

    [Theory]
    [InlineData("folder")]
    [InlineData("under-a-file")]
    public void A_path_that_cannot_hold_a_profile_is_refused_with_one_line(string kind)
    {
        string path;
        if (kind == "folder")
        {
            path = dir.File("profile.db");
            Directory.CreateDirectory(path);
        }
        else
        {
            // plain is a regular file, so no folder can be made at its path and no profile can
            // exist beneath it.
            File.WriteAllText(dir.File("plain"), "x");
            path = Path.Combine(dir.File("plain"), "profile.db");
        }

        var refused = Assert.Throws<ProfileUnavailableException>(() => ProfileStore.Open(path));
        // The reason in brackets differs between the two cases, so only the text on either side of
        // it is pinned.
        Assert.StartsWith($"The profile {path} cannot be opened (", refused.Message);
        Assert.EndsWith("or pass --profile PATH to use another profile.", refused.Message);
        Assert.DoesNotContain('\n', refused.Message);
        // An unusable path is not treated as a damaged profile: nothing is renamed.
        Assert.Empty(Directory.GetFiles(dir.Path, "*.corrupt-*"));
    }
}
