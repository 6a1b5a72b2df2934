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
    case ["claim-loop", var path, var countText]:
    {
        // Starts the kill and head rows afresh (no coins, base targets, first rewards), then plays
        // them full and claims them over and over, printing each claim once it has returned; the
        // test kills the process at a random moment. A count of 0 claims until killed (a minute
        // at most).
        int count = int.Parse(countText, CultureInfo.InvariantCulture);
        var store = ProfileStore.Open(path);
        GameData.UseStore(store);
        var data = GameData.Instance;
        store.Atomically(() =>
        {
            data.Currency = 0;
            data.KillEnemiesTotal = 5;
            data.KillEnemiesAchiev = 0;
            data.HeadBreakTotal = 10;
            data.HeadBreakAchiev = 0;
            store.DeleteKey("pref_claimKillEnemies");
            store.DeleteKey("pref_claimHeadBreak");
        });
        var world = new World(1);
        var killer = world.CreateObject("Killer").AddComponent<KillerAchievementsManager>();
        var dismount = world.CreateObject("Dismount").AddComponent<DismountAchievementsManager>();
        Console.WriteLine("READY");
        var until = DateTime.UtcNow.AddMinutes(1);
        for (int i = 0; (count == 0 || i < count) && DateTime.UtcNow < until; i++)
        {
            data.KillEnemiesAchiev = data.KillEnemiesTotal;
            killer.Kill5EnemiesAchievemet();
            Console.WriteLine("CLAIMED kill");
            data.HeadBreakAchiev = data.HeadBreakTotal;
            dismount.HeadAchievemet();
            Console.WriteLine("CLAIMED head");
        }
        store.Dispose();
        return 0;
    }
    case ["buy-character", var path, var mode]:
    {
        // A coin purchase of character 3 with every write slowed, so a kill can land in the middle.
        // "apart" writes the coins and the unlock as two changes, to show what the one change prevents.
        var store = new SlowStore(ProfileStore.Open(path));
        GameData.UseStore(store);
        var data = GameData.Instance;
        var price = RagdollContent.Default.Characters.GetByName(data.AllCharacterNames[3])!.price;
        SlowStore.Purchasing = true;
        Console.WriteLine("READY");
        if (mode == "apart")
        {
            data.Currency -= price;
            store.SetInt(data.AllCharacterNames[3], 1);
            data.Character = 3;
        }
        else if (!CharacterSelection.TryBuyWithCoins(data, 3, price))
        {
            Console.WriteLine("REFUSED");
            return 1;
        }
        Console.WriteLine("BOUGHT");
        Thread.Sleep(TimeSpan.FromMinutes(1));
        return 3;
    }
    default:
        Console.Error.WriteLine("usage: Ragbones.ProfileChild set-currency PATH VALUE | hold PATH | open PATH | open-store PATH | claim-loop PATH COUNT | buy-character PATH atomic|apart");
        return 2;
}

/// <summary>The profile store with every write taking a couple of milliseconds, and the first write of a purchase announced.</summary>
internal sealed class SlowStore(IKeyValueStore inner) : IKeyValueStore
{
    private bool announced;

    public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
    public void SetInt(string key, int value) { Slow(); inner.SetInt(key, value); }
    public void SetFloat(string key, float value) { Slow(); inner.SetFloat(key, value); }
    public void SetString(string key, string value) { Slow(); inner.SetString(key, value); }
    public bool HasKey(string key) => inner.HasKey(key);
    public void DeleteKey(string key) { Slow(); inner.DeleteKey(key); }
    public void Atomically(Action writes) => inner.Atomically(writes);
    public string? Describe(string key) => inner.Describe(key);
    public void Dispose() => inner.Dispose();

    private void Slow()
    {
        if (!Purchasing) return;
        if (!announced)
        {
            announced = true;
            Console.WriteLine("WRITING");
        }
        Thread.Sleep(2);
    }

    /// <summary>Set once the profile is read, so the start-up's own writes are not slowed into the purchase.</summary>
    public static bool Purchasing;
}
