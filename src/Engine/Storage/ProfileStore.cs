using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Ragbones.Engine;

/// <summary>
/// Opens the player's profile file the way the game needs it: one running copy per
/// profile, and a damaged file never stops the game from starting (nor is it ever deleted).
/// </summary>
public static class ProfileStore
{
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    // SQLite's companions of a database file; they belong to it and move with it.
    private static readonly string[] Companions = ["-wal", "-shm", "-journal"];

    /// <summary>
    /// Opens the profile at <paramref name="path"/> (":memory:" for a throwaway one), or at
    /// <see cref="DataPaths.DefaultProfilePath"/> when none is given, creating its folder.
    /// A file that is not a SQLite database, is damaged, or holds someone else's table is
    /// renamed to <c>NAME.corrupt-&lt;UTC time&gt;</c> with one warning in the log, and a fresh
    /// profile starts in its place.
    /// </summary>
    /// <exception cref="ProfileUnavailableException">Another running copy holds the profile,
    /// or the file or its folder cannot be created or written.</exception>
    public static SqliteKeyValueStore Open(string? path = null) => Open(Claim(path));

    /// <summary>
    /// Takes the profile for this process without reading it: its folder is made and the
    /// one-copy lock taken, so a second copy is refused before it touches anything else (the
    /// log of the copy that runs, above all). <see cref="Open(ProfileClaim)"/> reads it.
    /// </summary>
    /// <exception cref="ProfileUnavailableException">As for <see cref="Open(string?)"/>.</exception>
    public static ProfileClaim Claim(string? path = null)
    {
        if (path == ":memory:") return new ProfileClaim(path, null);

        var full = Path.GetFullPath(path ?? DataPaths.DefaultProfilePath);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Unavailable(full, $"its folder cannot be created: {OneLine(e.Message)}", e);
        }
        if (Directory.Exists(full))
            throw Unavailable(full, "it is a folder, not a file", null);
        return new ProfileClaim(full, Lock(full));
    }

    /// <summary>Reads a claimed profile; the store owns the claim from here on, and releases it when disposed.</summary>
    public static SqliteKeyValueStore Open(ProfileClaim claim)
    {
        if (claim.Lease == null) return new SqliteKeyValueStore(claim.Path);
        try
        {
            var store = OpenFile(claim, allowMoveAside: true);
            store.AttachLease(claim);
            return store;
        }
        catch
        {
            claim.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Only one copy of the game may write a profile: two would overwrite each other's
    /// progress. The lock is an exclusive OS lock on the database file itself, so it holds
    /// for the file, not for a name: a second copy that reaches it through a symbolic or a
    /// hard link is refused as well. The OS drops it when the process ends however it ends,
    /// so a crash never leaves the profile locked. (SQLite locks its files with POSIX record
    /// locks, which do not meet this whole-file lock.) Windows enforces such a lock against
    /// SQLite too, so there it is taken on a file beside the profile instead.
    /// </summary>
    private static FileStream Lock(string full)
    {
        try
        {
            var target = OperatingSystem.IsWindows() ? full + ".lock" : full;
            return new FileStream(target, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            throw new ProfileUnavailableException(full,
                $"The profile {full} is in use by another running copy of Ragbones; close it and start again, or pass --profile PATH to use another profile.",
                e)
            { HeldElsewhere = true };
        }
        catch (UnauthorizedAccessException e) when (File.Exists(full))
        {
            throw ReadOnly(full, e);
        }
        catch (IOException e) when (e.HResult == ReadOnlyFileSystem)
        {
            throw new ProfileUnavailableException(full,
                $"The profile {full} is on a read-only file system; pass --profile PATH to use a profile on a writable disk.", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Unavailable(full, OneLine(e.Message), e);
        }
    }

    // EROFS: the file's file system is mounted read-only.
    private const int ReadOnlyFileSystem = 30;

    // Unix reports a held lock as EWOULDBLOCK (11 on Linux, 35 on macOS); Windows as a
    // sharing or lock violation.
    private static bool IsHeldElsewhere(IOException e) =>
        e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    private static SqliteKeyValueStore OpenFile(ProfileClaim claim, bool allowMoveAside)
    {
        var full = claim.Path;
        // What SQLite makes beside the file while it opens it; a refused open takes them away again.
        var before = Companions.Where(c => File.Exists(full + c)).ToArray();
        ForgetUnwritableIndex(full);
        try
        {
            return new SqliteKeyValueStore(full);
        }
        catch (Exception e) when (allowMoveAside && IsUnreadable(e))
        {
            var aside = MoveAside(full);
            Log.Warn($"The profile {full} could not be read ({Reason(e)}); moved it to {aside} and started a fresh profile.");
            // The lock went with the old file; the fresh one at the same name is locked anew.
            claim.Relock(Lock(full));
            return OpenFile(claim, allowMoveAside: false);
        }
        catch (SqliteException e) when ((e.SqliteErrorCode & 0xFF) == SqliteReadOnly)
        {
            RemoveMadeCompanions(full, before);
            // The file itself took the lock for writing, so what SQLite cannot write lies beside it.
            throw ReadOnlyBeside(full, e);
        }
        catch (SqliteException e)
        {
            throw Unavailable(full, OneLine(e.Message), e);
        }
        catch (InvalidDataException e)
        {
            // A fresh file that fails its own check: nothing sensible is left to try.
            throw Unavailable(full, OneLine(e.Message), e);
        }
    }

    private const int SqliteReadOnly = 8;

    /// <summary>
    /// SQLite's shared-memory index (<c>-shm</c>) holds nothing the WAL does not; one this process
    /// cannot write (left by a run against a read-only profile) would make every later write fail
    /// with the profile itself writable again. While the lock is held no copy of the game uses it,
    /// so it is removed and SQLite builds a fresh one.
    /// </summary>
    private static void ForgetUnwritableIndex(string full)
    {
        var index = full + "-shm";
        if (!File.Exists(index)) return;
        try
        {
            using (new FileStream(index, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite)) { }
        }
        catch (UnauthorizedAccessException)
        {
            try { File.Delete(index); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        catch (IOException) { }
    }

    /// <summary>Deletes the journal files the refused open made; the ones that were there before it stay.</summary>
    private static void RemoveMadeCompanions(string full, string[] before)
    {
        foreach (var companion in Companions)
        {
            if (Array.IndexOf(before, companion) >= 0) continue;
            try { File.Delete(full + companion); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    private static ProfileUnavailableException ReadOnlyBeside(string full, Exception inner)
    {
        foreach (var companion in Companions)
        {
            var file = full + companion;
            if (!File.Exists(file)) continue;
            try
            {
                using (new FileStream(file, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite)) { }
            }
            catch (UnauthorizedAccessException)
            {
                return new(full,
                    $"The profile {full} cannot be written: its journal file {file} is read-only; make it writable (chmod u+w '{file}') and start again, or pass --profile PATH to use another profile.",
                    inner);
            }
            catch (IOException) { }
        }
        var folder = Path.GetDirectoryName(full);
        return new(full,
            $"The profile {full} cannot be written: its folder {folder} is read-only, and SQLite keeps its journal files there; make the folder writable and start again, or pass --profile PATH to use another profile.",
            inner);
    }

    private static ProfileUnavailableException ReadOnly(string full, Exception inner) =>
        new(full,
            $"The profile {full} is read-only; make it writable (chmod u+w '{full}') and start again, or pass --profile PATH to use another profile.",
            inner);

    private static bool IsUnreadable(Exception e) => e switch
    {
        SqliteException s => (s.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADatabase,
        InvalidDataException => true,
        _ => false,
    };

    private static string Reason(Exception e) => e switch
    {
        SqliteException s when (s.SqliteErrorCode & 0xFF) == SqliteNotADatabase => "it is not a SQLite database",
        SqliteException s => $"it is damaged: {OneLine(s.Message)}",
        _ => OneLine(e.Message),
    };

    /// <summary>Renames the file (and its journal files) out of the way; never deletes anything.</summary>
    private static string MoveAside(string full)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = $"{full}.corrupt-{stamp}";
        for (var n = 1; File.Exists(aside) || Companions.Any(c => File.Exists(aside + c)); n++)
            aside = $"{full}.corrupt-{stamp}-{n}";
        try
        {
            File.Move(full, aside);
            // The journal files keep their SQLite names beside the moved file, so the pair
            // can still be opened together by anyone trying to recover it.
            foreach (var companion in Companions)
                if (File.Exists(full + companion))
                    File.Move(full + companion, aside + companion);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Unavailable(full, $"it is damaged and cannot be moved aside: {OneLine(e.Message)}", e);
        }
        return aside;
    }

    private static ProfileUnavailableException Unavailable(string full, string reason, Exception? inner) =>
        new(full,
            $"The profile {full} cannot be opened ({reason}); check that its folder is writable, or pass --profile PATH to use another profile.",
            inner);

    private static string OneLine(string text) => text.ReplaceLineEndings(" ").Trim();
}
