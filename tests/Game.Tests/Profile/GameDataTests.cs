/*
 * Checks how the player's profile is loaded, migrated, repaired and saved, using a real store file
 * and not a fake. Seed prepares raw keys as an earlier run would have left them, Start builds the
 * live record, and Read opens the file afresh to see what was really written. Start and Read both
 * close the store that was open before, so changes to a record have to be made before the Read
 * that checks them. The tables of test data pin key names and number formats, which saved profiles
 * depend on.
 */
using Ragbones.Engine;
using Ragbones.Game;

namespace Ragbones.Game.Tests;

[Collection(ProfileCollection.Name)]
public sealed class GameDataTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no case sees another's
    /// file, and Dispose removes the folder afterwards.
    /// </summary>
    private readonly ProfileFile profile = new();

    public void Dispose() => profile.Dispose();

    /// <summary>
    /// Builds list text in the stored format: count entries equal to filler, then the given pairs
    /// written over them. Stages(4, 0, (0, 2), (2, 1)) gives "2,0,1,0". An index outside the list
    /// throws.
    /// </summary>
    private static string Stages(int count, int filler, params (int Index, int State)[] set)
    {
        var states = Enumerable.Repeat(filler, count).ToArray();
        foreach (var (index, state) in set) states[index] = state;
        return string.Join(",", states);
    }

    [Fact]
    public void A_new_profile_opens_the_first_stage_of_each_mode_and_saves_its_settings()
    {
        var data = profile.Start();

        // One open stage and 34 locked ones make 35; the next two lines expect 20 and 23 in the
        // same way.
        Assert.Equal([1, .. new int[34]], data.ParkourStageCompleted);
        Assert.Equal([1, .. new int[19]], data.KillerStageCompleted);
        Assert.Equal([1, .. new int[22]], data.DismountStageCompleted);
        // Completed and unlocked are two views of one array, in which 1 means open and 2 means
        // completed, so a change through one property shows in the other.
        Assert.Same(data.ParkourStageCompleted, data.ParkourStageUnlocked);
        Assert.Equal(new int[6], data.Stunts);
        Assert.Equal(new int[3], data.Objects);
        Assert.Equal(1, data.GameMode);
        Assert.Equal(1f, data.MusicVolume);
        Assert.Equal(1f, data.SoundVolume);
        Assert.Equal(1, data.VibrationState);
        Assert.Equal(0, data.Currency);
        Assert.Equal(1, data.SavedCodeVersion);

        // What the first start leaves in the file.
        var keys = profile.Read(s => (
            Music: s.GetFloat("Music", -1f), Sound: s.GetFloat("Sound", -1f), Vibration: s.GetInt("Vibration", -1),
            Version: s.GetInt("SavedCodeVersion", -1), Dismount: s.GetString("DismountStageCompleted", "missing"),
            Total: s.HasKey("Total"), Parkour: s.HasKey("stageCompleted")));
        // The fallbacks -1 and "missing" tell an absent key from a stored 0. The two false values
        // show that the currency and the Parkour list are not written by a first start, although
        // the record already has defaults for them.
        Assert.Equal((1f, 1f, 1, 1, Stages(23, 0, (0, 1)), false, false), keys);
    }

    /// <summary>
    /// "same" means that the live array equals the text after start. In the first row 17 completed
    /// stages grow to 23, and index 17 opens because the old list was finished. In the second,
    /// index 9 is still only open, so the added stages stay locked. A list that already has 23
    /// entries is kept. In the last row version 1 stops the migration: the text stays at 17 entries
    /// and only the live array is padded, with no stage opened.
    /// </summary>
    public static TheoryData<string, int, string, string> Migrations => new()
    {
        // stored Dismount text, stored version, text after start, live array after start
        { Stages(17, 2), 0, Stages(23, 0, [.. Enumerable.Range(0, 17).Select(i => (i, 2)), (17, 1)]), "same" },
        { Stages(17, 2, (9, 1)), 0, Stages(23, 0, [.. Enumerable.Range(0, 17).Select(i => (i, i == 9 ? 1 : 2))]), "same" },
        { Stages(17, 0, (0, 1)), 0, Stages(23, 0, (0, 1)), "same" },
        { Stages(23, 2, (22, 1)), 0, Stages(23, 2, (22, 1)), "same" },
        // Already migrated: left exactly as stored, whatever its length.
        { Stages(17, 2), 1, Stages(17, 2), Stages(23, 0, [.. Enumerable.Range(0, 17).Select(i => (i, 2))]) },
    };

    [Theory]
    [MemberData(nameof(Migrations))]
    public void Old_profiles_get_the_added_Dismount_stages(string stored, int version, string after, string live)
    {
        profile.Seed(s =>
        {
            s.SetString("DismountStageCompleted", stored);
            // Version 0 stands for a profile that has no version key, so the key is left out and
            // not written as 0.
            if (version != 0) s.SetInt("SavedCodeVersion", version);
        });

        var data = profile.Start();

        Assert.Equal(live == "same" ? after : live, string.Join(",", data.DismountStageCompleted));
        Assert.Equal(1, data.SavedCodeVersion);
        // Read again from the file, because a migration done only in memory would leave the old
        // text there. Text and version are compared together, as they must change together.
        Assert.Equal((after, 1), profile.Read(s => (s.GetString("DismountStageCompleted"), s.GetInt("SavedCodeVersion"))));
    }

    /// <summary>
    /// The number is the state that the setter writes: 2 for the completed lists, and 1 for the
    /// unlocked lists, the stunts and the objects.
    /// </summary>
    public static TheoryData<string, int> StageSetters => new()
    {
        { nameof(GameData.ParkourStageUnlocked), 1 },
        { nameof(GameData.ParkourStageCompleted), 2 },
        { nameof(GameData.KillerStageUnlocked), 1 },
        { nameof(GameData.KillerStageCompleted), 2 },
        { nameof(GameData.DismountStageUnlocked), 1 },
        { nameof(GameData.DismountStageCompleted), 2 },
        { nameof(GameData.Stunts), 1 },
        { nameof(GameData.Objects), 1 },
    };

    /// <summary>
    /// Gives the store key, getter and setter for a property name. The unlocked and completed
    /// properties of a mode share one key. The last arm takes any other name as Objects, so a
    /// property added to StageSetters needs an arm of its own. The setters accept null so that a
    /// test can pass it on purpose.
    /// </summary>
    private static (string Key, Func<GameData, int[]> Get, Action<GameData, int[]?> Set) Array(string property) => property switch
    {
        nameof(GameData.ParkourStageUnlocked) => ("stageCompleted", d => d.ParkourStageUnlocked, (d, v) => d.ParkourStageUnlocked = v!),
        nameof(GameData.ParkourStageCompleted) => ("stageCompleted", d => d.ParkourStageCompleted, (d, v) => d.ParkourStageCompleted = v!),
        nameof(GameData.KillerStageUnlocked) => ("kstageCompleted", d => d.KillerStageUnlocked, (d, v) => d.KillerStageUnlocked = v!),
        nameof(GameData.KillerStageCompleted) => ("kstageCompleted", d => d.KillerStageCompleted, (d, v) => d.KillerStageCompleted = v!),
        nameof(GameData.DismountStageUnlocked) => ("DismountStageCompleted", d => d.DismountStageUnlocked, (d, v) => d.DismountStageUnlocked = v!),
        nameof(GameData.DismountStageCompleted) => ("DismountStageCompleted", d => d.DismountStageCompleted, (d, v) => d.DismountStageCompleted = v!),
        nameof(GameData.Stunts) => ("Stunt", d => d.Stunts, (d, v) => d.Stunts = v!),
        _ => ("Object", d => d.Objects, (d, v) => d.Objects = v!),
    };

    [Theory]
    [MemberData(nameof(StageSetters))]
    public void An_array_setter_marks_the_entry_named_by_element_zero_whatever_it_was(string property, int state)
    {
        var (key, get, set) = Array(property);
        // Entry 2 starts completed, so the "unlocked" setters visibly turn it back to 1.
        profile.Seed(s => s.SetString(key, "1,0,2"));
        var data = profile.Start();
        // Kept from before the setter calls, so the later Assert.Same proves that the array is
        // changed in place and not replaced.
        var live = get(data);

        set(data, [2, 99]);
        set(data, [1]);

        Assert.Same(live, get(data));
        // The value assigned is a message, not a new array: element zero is the index to mark and
        // the rest is ignored, so [2, 99] marks entry 2 and [1] marks entry 1. From "1,0,2" both
        // end at 1 for an unlocking setter, or at 2 for a completing one.
        Assert.Equal(state, live[1]);
        Assert.Equal(state, live[2]);
        Assert.Equal(string.Join(",", live), profile.Read(s => s.GetString(key)));
    }

    [Theory]
    [MemberData(nameof(StageSetters))]
    public void An_array_setter_without_a_valid_index_changes_nothing(string property, int state)
    {
        // The shared data rows carry a state that this test has no use for; the discard keeps the
        // parameter from counting as unused.
        _ = state;
        var (key, get, set) = Array(property);
        var data = profile.Start();
        // Read after the start, since the start itself may write the key, as it does for the
        // Dismount list. "missing" stands for a key that is not there.
        var before = data.Store.GetString(key, "missing");
        var live = get(data);
        // A copy is needed because the setters change the live array in place, and comparing that
        // array with itself would prove nothing.
        var copy = live.ToArray();
        // Capture begins after the start, so warnings from loading are not counted among those
        // from the four calls below.
        using var log = new LogCapture();

        set(data, [live.Length]);
        set(data, [-1]);
        set(data, []);
        set(data, null);

        Assert.Equal(copy, get(data));
        // One warning for each bad call: an index just past the end, a negative one, an empty
        // array and null. The property's name must be in the message.
        Assert.Equal(4, log.Warnings.Count(w => w.Contains(property)));
        Assert.Equal(before, profile.Read(s => s.GetString(key, "missing")));
    }

    [Fact]
    public void Setting_currency_to_its_own_value_still_saves_it_and_notifies()
    {
        profile.Seed(s => s.SetInt("Total", 70));
        var data = profile.Start();
        Assert.Equal(70, data.Currency);
        data.Store.DeleteKey("Total");
        var seen = new List<(int Currency, int Prev)>();
        data.OnCurrencyChanage += () => seen.Add((data.Currency, data.prevCurrency));

        data.Currency = 70;
        data.Currency = 120;

        // The handler reads both values while the event is running, and they are equal both times.
        // prevCurrency has therefore already been updated when listeners are called, and they
        // cannot work out the change from it.
        Assert.Equal([(70, 70), (120, 120)], seen);
        Assert.Equal(120, profile.Read(s => s.GetInt("Total", -1)));
    }

    [Fact]
    public void Arrays_keep_their_stored_length_and_short_stage_lists_are_padded_with_locked_stages()
    {
        // Version 1 keeps the migration out of the way. The lists are longer or shorter than the
        // defaults on purpose: 4 objects against 3, 4 Parkour stages against 35, and 25 Killer
        // stages against 20.
        profile.Seed(s =>
        {
            s.SetString("Object", "2,2,1,0");
            s.SetString("stageCompleted", "2,2,1,0");
            s.SetString("kstageCompleted", Stages(25, 2));
            s.SetInt("SavedCodeVersion", 1);
        });
        var data = profile.Start();

        Assert.Equal([2, 2, 1, 0], data.Objects);
        // The four stored entries are kept and 31 locked ones follow. The object list gets no such
        // treatment, and the longer Killer list is not cut.
        Assert.Equal(Stages(35, 0, (0, 2), (1, 2), (2, 1)), string.Join(",", data.ParkourStageCompleted));
        Assert.Equal(25, data.KillerStageCompleted.Length);
        // Reading alone leaves the stored text as it was; the padding is saved with the next change.
        Assert.Equal("2,2,1,0", data.Store.GetString("stageCompleted"));

        // Index 30 exists only because of the padding. Completing it saves the whole list, so the
        // file now holds 35 entries.
        data.ParkourStageCompleted = [30];
        Assert.Equal(Stages(35, 0, (0, 2), (1, 2), (2, 1), (30, 2)), profile.Read(s => s.GetString("stageCompleted")));
    }

    [Theory]
    // kind the store recorded, the value as SQL, what the log shows of it
    [InlineData(0, "'12'", "the text \"12\"")]
    [InlineData(0, "x'0102'", "a blob of 2 bytes")]
    [InlineData(0, "NULL", "NULL")]
    [InlineData(0, "5000000000", "5000000000")]
    [InlineData(0, "-5", "-5")]
    [InlineData(2, "'300'", "the text \"300\"")]
    [InlineData(1, "2.5", "2.5")]
    public void Currency_that_is_no_amount_reads_as_0_and_is_logged(int kind, string sql, string shown)
    {
        // Seeding also creates the file and its kv table, which the raw INSERT below relies on.
        profile.Seed(s => s.SetInt("SavedCodeVersion", 1));
        // Plain SQL is used because the rows need values that do not match their recorded kind, or
        // are NULL. Pooling is off and the block ends before Start, so the file is really closed
        // when the store opens it.
        using (var raw = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={profile.FilePath};Pooling=False"))
        {
            raw.Open();
            using var write = raw.CreateCommand();
            // The value goes in as SQL text and not as a parameter, so that each row decides its
            // SQLite type: quoted text, a blob, NULL, a fraction, or a whole number such as
            // 5000000000, which is above the int limit of 2147483647.
            write.CommandText = $"INSERT INTO kv(key, kind, value) VALUES ('Total', {kind}, {sql})";
            write.ExecuteNonQuery();
        }
        using var log = new LogCapture();

        var data = profile.Start();

        Assert.Equal(0, data.Currency);
        Assert.Contains(log.Warnings, w => w.StartsWith($"Profile key \"Total\" holds {shown}, which is not an amount of currency", StringComparison.Ordinal));
        // Kept as it is until the currency next changes.
        Assert.True(data.Store.HasKey("Total"));
        // The next change of currency replaces the unusable value with an ordinary number.
        data.Currency = 7;
        Assert.Equal(7, profile.Read(s => s.GetInt("Total", -1)));
    }

    [Fact]
    public void Stored_currency_in_range_reads_as_stored_without_a_word()
    {
        // The largest int is the upper edge of the accepted range, so a range check that is off by
        // one would show here.
        profile.Seed(s => { s.SetInt("SavedCodeVersion", 1); s.SetInt("Total", int.MaxValue); });
        using var log = new LogCapture();

        Assert.Equal(int.MaxValue, profile.Start().Currency);
        // Only warnings that name this key count; others would not fail the test.
        Assert.DoesNotContain(log.Warnings, w => w.Contains("\"Total\""));
    }

    [Theory]
    [InlineData("")]
    [InlineData("garbage")]
    [InlineData("1,,0")]
    [InlineData("1;0;0")]
    [InlineData("1,0,99999999999")]
    public void Array_text_that_is_not_a_list_of_numbers_gives_the_defaults_and_is_logged(string stored)
    {
        // The same bad text goes into a stage list and the stunt list, whose defaults differ: the
        // first opens one stage, the second is all zeros.
        profile.Seed(s =>
        {
            s.SetString("stageCompleted", stored);
            s.SetString("Stunt", stored);
            s.SetInt("SavedCodeVersion", 1);
        });
        using var log = new LogCapture();

        var data = profile.Start();

        Assert.Equal([1, .. new int[34]], data.ParkourStageCompleted);
        Assert.Equal(new int[6], data.Stunts);
        // The warning has to name the key and quote the stored text, so that the log alone shows
        // what was in the profile.
        Assert.Contains(log.Warnings, w => w.Contains("\"stageCompleted\"") && w.Contains($"\"{stored}\""));
        Assert.Contains(log.Warnings, w => w.Contains("\"Stunt\"") && w.Contains($"\"{stored}\""));
        // Kept as it is until the player's progress next changes it.
        Assert.Equal(stored, data.Store.GetString("stageCompleted", "missing"));
        // Completing stage 0 works on the defaults, turning its 1 into 2, and then the full list
        // of 35 replaces the bad text.
        data.ParkourStageCompleted = [0];
        Assert.Equal(Stages(35, 0, (0, 2)), profile.Read(s => s.GetString("stageCompleted")));
    }

    /// <summary>
    /// Keys are spelled out because they cannot be derived from the property names: Character is
    /// stored as "char" and ArmsBreakTotal as "armBreakTotal". A changed key would make values in
    /// existing profiles unreachable.
    /// </summary>
    public static TheoryData<string, string, bool> Scalars => new()
    {
        // property, key, float
        { nameof(GameData.IsFirstPlay), "isFirstPlay", false },
        { nameof(GameData.TutorialParkour), "TutorialParkour", false },
        { nameof(GameData.TutorialKiller), "TutorialKiller", false },
        { nameof(GameData.TutorialSwing), "TutorialSwing", false },
        { nameof(GameData.TutorialStunt), "TutorialStunt", false },
        { nameof(GameData.TutorialPurchaseStunt), "TutorialPurchaseStunt", false },
        { nameof(GameData.SelectedStunt), "SelectedStunt", false },
        { nameof(GameData.Character), "char", false },
        { nameof(GameData.Currency), "Total", false },
        { nameof(GameData.GameMode), "GameMode", false },
        { nameof(GameData.MusicVolume), "Music", true },
        { nameof(GameData.SoundVolume), "Sound", true },
        { nameof(GameData.VibrationState), "Vibration", false },
        { nameof(GameData.HeadBreakAchiev), "headBreakAchiev", false },
        { nameof(GameData.LegsBreakAchiev), "legsBreakAchiev", false },
        { nameof(GameData.ArmBreakAchiev), "armBreakAchiev", false },
        { nameof(GameData.SpineBReakAchiev), "spineBReakAchiev", false },
        { nameof(GameData.LimpsBreakAchiev), "limpsBreakAchiev", false },
        { nameof(GameData.AirTimeAchiev), "airTimeAchiev", true },
        { nameof(GameData.FlipsAchiev), "flipsAchiev", false },
        { nameof(GameData.ScoreAchiev), "scoreAchiev", false },
        { nameof(GameData.KillEnemiesAchiev), "killEnemiesAchiev", false },
        { nameof(GameData.HitEnemiesAchiev), "hitEnemiesAchiev", false },
        { nameof(GameData.NoLoseLifeAchiev), "noLoseLifeAchiev", false },
        { nameof(GameData.BreakBoneAchiev), "breakBonesAchiev", false },
        { nameof(GameData.DiffStuntAchiev), "diffStuntAchiev", false },
        { nameof(GameData.UseHookAchiev), "useHookAchiev", false },
        { nameof(GameData.HeadBreakTotal), "headBreakTotal", false },
        { nameof(GameData.LegsBreakTotal), "legsBreakTotal", false },
        { nameof(GameData.ArmsBreakTotal), "armBreakTotal", false },
        { nameof(GameData.SpineBReakTotal), "spineBReakTotal", false },
        { nameof(GameData.LimbsBreakTotal), "limpsBreakTotal", false },
        { nameof(GameData.AirTimeTotal), "airTimeTotal", true },
        { nameof(GameData.FlipsTotal), "flipsTotal", false },
        { nameof(GameData.ScoreTotal), "scoreTotal", false },
        { nameof(GameData.RewardAchiev), "rewardAchiev", false },
        { nameof(GameData.KillEnemiesTotal), "killEnemiesTotal", false },
        { nameof(GameData.HitEnemiesTotal), "hitEnemiesTotal", false },
        { nameof(GameData.NoLoseLifeTotal), "noLoseLifeTotal", false },
        { nameof(GameData.BreakBoneTotal), "breakBonesTotal", false },
        { nameof(GameData.DiffStuntTotal), "diffStuntTotal", false },
        { nameof(GameData.UseHookTotal), "useHookTotal", false },
    };

    [Theory]
    [MemberData(nameof(Scalars))]
    public void A_saved_value_is_written_under_its_key_and_read_back_after_a_restart(string property, string key, bool isFloat)
    {
        var info = typeof(GameData).GetProperty(property)!;
        var data = profile.Start();
        // The cast to object matters: without it C# would turn 4242 into a float, which does not
        // match the int properties. 0.375 has an exact binary form, so it can be compared for
        // equality after being stored.
        object value = isFloat ? (object)0.375f : 4242;

        info.SetValue(data, value);

        object stored = profile.Read(s => isFloat ? (object)s.GetFloat(key, -1f) : s.GetInt(key, -1));
        Assert.Equal(value, stored);
        // Start closes the first store and builds a new record from the file, so this reading does
        // not come from memory.
        Assert.Equal(value, info.GetValue(profile.Start()));
    }
}
