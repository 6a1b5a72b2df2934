using System.Globalization;
using Ragbones.Engine;
using Ragbones.Game;

// Each command prints one marker line once its work is done, so the test knows when to act.
// Neither waits for ever: an orphan left by a failed test ends by itself.
switch (args)
{
    case ["set-currency", var path, var text]:
    {
        var value = int.Parse(text, CultureInfo.InvariantCulture);
        var store = ProfileStore.Open(path);
        GameData.UseStore(store);
        GameData.Instance.Currency = value;
        Console.WriteLine($"SET {value}");
        // The test kills the process here; the store is deliberately never closed.
        Thread.Sleep(TimeSpan.FromMinutes(1));
        return 3;
    }
    case ["hold", var path]:
    {
        using var store = ProfileStore.Open(path);
        Console.WriteLine("HELD");
        // Until the test closes our input, or a minute at most.
        var reading = Console.In.ReadToEndAsync();
        reading.Wait(TimeSpan.FromMinutes(1));
        return 0;
    }
    case ["open", var path]:
    {
        // A start of the game reduced to the profile: open it and write to it, or say why not.
        try
        {
            using var store = ProfileStore.Open(path);
            GameData.UseStore(store);
            GameData.Instance.Currency = GameData.Instance.Currency + 1;
            Console.WriteLine($"OPENED {GameData.Instance.Currency}");
            return 0;
        }
        catch (ProfileUnavailableException e)
        {
            Console.WriteLine("REFUSED " + e.Message);
            return 1;
        }
    }
    case ["open-store", var path]:
    {
        // The store alone, without the game's lock in front of it.
        try
        {
            using var store = new SqliteKeyValueStore(path);
            Console.WriteLine("OPENED");
            return 0;
        }
        catch (Microsoft.Data.Sqlite.SqliteException e)
        {
            Console.WriteLine($"SQLITE {e.SqliteErrorCode & 0xFF}");
            return 1;
        }
    }
    default:
        Console.Error.WriteLine("usage: Ragbones.ProfileChild set-currency PATH VALUE | hold PATH | open PATH | open-store PATH");
        return 2;
}
