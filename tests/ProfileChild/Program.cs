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
    default:
        Console.Error.WriteLine("usage: Ragbones.ProfileChild set-currency PATH VALUE | hold PATH");
        return 2;
}
