using System.Globalization;
using System.Text;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The player's record for the whole run: the saved profile, the values one level shares
/// between its parts, the fixed catalogue and the scoring constants.
/// <para>
/// Every saved property is written to the store the moment it is set; there is no save
/// step and nothing is written at exit. The record reads the store once, when it is
/// created, and is never reloaded.
/// </para>
/// <para>
/// The host chooses the store: the game calls <see cref="UseStore"/> once at start, before
/// anything touches <see cref="Instance"/>; tests call it to get a fresh profile.
/// </para>
/// Main thread only.
/// </summary>
public sealed class GameData
{
    // Keys of the saved profile, exactly as they are stored; several differ from their
    // property names and must stay that way or existing profiles lose their values.
    public const string pref_isFirstPlay = "isFirstPlay";
    public const string pref_parkourStages = "stageCompleted";
    public const string pref_killerStages = "kstageCompleted";
    public const string pref_dismountStages = "DismountStageCompleted";
    public const string pref_tutorialParkour = "TutorialParkour";
    public const string pref_tutorialKiller = "TutorialKiller";
    public const string pref_tutorialSwing = "TutorialSwing";
    public const string pref_tutorialStunt = "TutorialStunt";
    public const string pref_tutorialPurchaseStunt = "TutorialPurchaseStunt";
    public const string pref_stunts = "Stunt";
    public const string pref_selectedStunt = "SelectedStunt";
    public const string pref_character = "char";
    public const string pref_objects = "Object";
    public const string pref_currency = "Total";
    public const string pref_gameMode = "GameMode";
    public const string pref_music = "Music";
    public const string pref_sound = "Sound";
    public const string pref_vibration = "Vibration";
    public const string pref_savedCodeVersion = "SavedCodeVersion";

    public const string pref_headBreakAchiev = "headBreakAchiev";
    public const string pref_legsBreakAchiev = "legsBreakAchiev";
    public const string pref_armBreakAchiev = "armBreakAchiev";
    public const string pref_spineBReakAchiev = "spineBReakAchiev";
    public const string pref_limpsBreakAchiev = "limpsBreakAchiev";
    public const string pref_airTimeAchiev = "airTimeAchiev";
    public const string pref_flipsAchiev = "flipsAchiev";
    public const string pref_scoreAchiev = "scoreAchiev";
    public const string pref_killEnemiesAchiev = "killEnemiesAchiev";
    public const string pref_hitEnemiesAchiev = "hitEnemiesAchiev";
    public const string pref_noLoseLifeAchiev = "noLoseLifeAchiev";
    public const string pref_breakBonesAchiev = "breakBonesAchiev";
    public const string pref_diffStuntAchiev = "diffStuntAchiev";
    public const string pref_useHookAchiev = "useHookAchiev";

    public const string pref_headBreakTotal = "headBreakTotal";
    public const string pref_legsBreakTotal = "legsBreakTotal";
    public const string pref_armBreakTotal = "armBreakTotal";
    public const string pref_spineBReakTotal = "spineBReakTotal";
    public const string pref_limpsBreakTotal = "limpsBreakTotal";
    public const string pref_airTimeTotal = "airTimeTotal";
    public const string pref_flipsTotal = "flipsTotal";
    public const string pref_scoreTotal = "scoreTotal";
    public const string pref_rewardAchiev = "rewardAchiev";
    public const string pref_killEnemiesTotal = "killEnemiesTotal";
    public const string pref_hitEnemiesTotal = "hitEnemiesTotal";
    public const string pref_noLoseLifeTotal = "noLoseLifeTotal";
    public const string pref_breakBonesTotal = "breakBonesTotal";
    public const string pref_diffStuntTotal = "diffStuntTotal";
    public const string pref_useHookTotal = "useHookTotal";

    /// <summary>Profile layout version of this build; older profiles are migrated up to it.</summary>
    internal const int _currentCodeVersion = 1;

    // A stage's stored state: 0 is locked (what a fresh array holds), then unlocked, then completed.
    private const int StageUnlocked = 1;
    private const int StageCompleted = 2;

    private static IKeyValueStore? configuredStore;
    private static GameData? instance;

    /// <summary>The record, created from the store given to <see cref="UseStore"/> on first use.</summary>
    public static GameData Instance => instance ??= new GameData(configuredStore
        ?? throw new InvalidOperationException("GameData has no store: the host must call GameData.UseStore once at start, before the profile is used."));

    /// <summary>
    /// Sets the store the profile lives in and drops the current record, so the next access
    /// to <see cref="Instance"/> reads the profile afresh from <paramref name="store"/>. The
    /// caller keeps ownership of the store and disposes it when the run ends.
    /// </summary>
    public static void UseStore(IKeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        configuredStore = store;
        instance = null;
    }

    /// <summary>
    /// Puts <paramref name="record"/> in place of the current record (null: a fresh one read from
    /// <paramref name="store"/> on next use) and returns the one it replaces, so a replay can play
    /// on a record of its own and hand the player's back as it was, session values and all.
    /// </summary>
    internal static GameData? Exchange(IKeyValueStore store, GameData? record)
    {
        ArgumentNullException.ThrowIfNull(store);
        var old = instance;
        configuredStore = store;
        instance = record;
        return old;
    }

    /// <summary>
    /// The store behind the profile, for the few keys the record defines but does not own:
    /// item ownership under the catalogue names, the achievement panels' claim keys.
    /// </summary>
    public IKeyValueStore Store { get; }

    private GameData(IKeyValueStore store)
    {
        Store = store;
        LoadData();
    }

    // ---- Notification ----------------------------------------------------------------

    /// <summary>Raised after every set of <see cref="Currency"/>, even to the same value.</summary>
    public event Action? OnCurrencyChanage;

    /// <summary>The value given to the last <see cref="Currency"/> set; displays tween from it.</summary>
    public int prevCurrency;

    // ---- Catalogue -------------------------------------------------------------------

    public string[] AllCharacterNames { get; } = ["StickMan", "Pirate", "MineCraft", "Wader", "Hitman", "SpiderMan"];
    public string[] AllVehicleNames { get; } = ["Empty", "Skateboard", "Scooter", "Bike", "Jeep", "Cart"];
    public string[] StuntNames { get; } = ["JUMP", "CURL", "SQUAT", "STRETCH", "SOLDIER", "STAR"];
    public int[] StuntsPrice { get; } = [0, 500, 1000, 1000, 1500, 2000];
    public string[] StuntDetail { get; } =
    [
        "Basic jump stunt",
        "Use this stunt to\nbreak glass beams",
        "Use this stunt to\nskid a long distance",
        "Use this stunt to\ngive a boost forward",
        "Use this stunt to\nlay down to enter narrow spaces",
        "Use this stunt to\nbounce of walls\nor survive a fall",
    ];
    public string[] ObjectNames { get; } = ["NONE", "CART", "TRUCK"];
    public int[] ObjectPrices { get; } = [0, 500, 1000];

    // ---- Scoring constants -----------------------------------------------------------

    public int NormalBoneBreakPoints { get; } = 5;
    public int HeadBoneBreakPoints { get; } = 10;
    public int LevelCompletePoints { get; } = 100;
    public int LevelCompletePointsIncremenet { get; } = 10;
    public int DismountNormalBoneCrackPoints { get; } = 5;
    public int DismountHeadBoneCrackPoints { get; } = 10;
    public int DismountFlipScore { get; } = 150;
    public int DismountAirTimeScore { get; } = 30;
    public int dismountBoneDamage { get; } = 10;
    public int dismountVehicleDamage { get; } = 20;
    public int RewardForVideo { get; } = 150;

    /// <summary>Index of the last stage of each mode (so a mode has one stage more).</summary>
    public int TotalParkourStages { get; set; } = LastParkourStage;
    public int TotalKillerStages { get; set; } = LastKillerStage;
    public int TotalDismountStages { get; set; } = LastDismountStage;

    /// <summary>The stage counts of this build, known before any profile is read: the command line checks a stage number against them.</summary>
    public const int LastParkourStage = 34;
    public const int LastKillerStage = 19;
    public const int LastDismountStage = 22;

    // ---- Per-level values (not saved) ------------------------------------------------

    public int CurrentLevel { get; set; }
    public int PrevLevel { get; set; } = -1;
    public bool IsLevelComplete { get; set; }
    public bool GameOver { get; set; }
    public int AmountWon { get; set; }
    public int BonesBreakPoints { get; set; }
    public int LevelFailedCounter { get; set; }
    public bool WasLastLevelFailed { get; set; }
    public bool CanAutoStartLevel { get; set; }
    public int TimesLevelEnd { get; set; }
    public float Power { get; set; }
    public float JumpPowerMultiplier { get; set; }
    public float HitPower { get; set; }
    public int TimesBounce { get; set; } = 2;
    public int SelectedObject { get; set; }

    // The level controller keeps its blood particle effect and the finish flag's looping
    // animation here, so the body segments and hazards that use them need no reference to it.
    public ParticleEffect? BloodParticleObject { get; set; }
    public TweenAnimation? FlagAnimation { get; set; }

    // ---- Saved profile ---------------------------------------------------------------

    private int isFirstPlay;
    private int[] parkourStages = [];
    private int[] killerStages = [];
    private int[] dismountStages = [];
    private int tutorialParkour;
    private int tutorialKiller;
    private int tutorialSwing;
    private int tutorialStunt;
    private int tutorialPurchaseStunt;
    private int[] stunts = [];
    private int selectedStunt;
    private int character;
    private int[] objects = [];
    private int currency;
    private int gameMode;
    private float musicVolume;
    private float soundVolume;
    private int vibrationState;
    private int savedCodeVersion;

    public int IsFirstPlay { get => isFirstPlay; set => Save(ref isFirstPlay, pref_isFirstPlay, value); }

    // The getters of each pair return the same live array. The setters take the index of a
    // stage in element 0 and mark it unlocked (1) or completed (2) whatever it was before.
    public int[] ParkourStageCompleted { get => parkourStages; set => Mark(parkourStages, value, StageCompleted, pref_parkourStages, nameof(ParkourStageCompleted)); }
    public int[] ParkourStageUnlocked { get => parkourStages; set => Mark(parkourStages, value, StageUnlocked, pref_parkourStages, nameof(ParkourStageUnlocked)); }
    public int[] KillerStageCompleted { get => killerStages; set => Mark(killerStages, value, StageCompleted, pref_killerStages, nameof(KillerStageCompleted)); }
    public int[] KillerStageUnlocked { get => killerStages; set => Mark(killerStages, value, StageUnlocked, pref_killerStages, nameof(KillerStageUnlocked)); }
    public int[] DismountStageCompleted { get => dismountStages; set => Mark(dismountStages, value, StageCompleted, pref_dismountStages, nameof(DismountStageCompleted)); }
    public int[] DismountStageUnlocked { get => dismountStages; set => Mark(dismountStages, value, StageUnlocked, pref_dismountStages, nameof(DismountStageUnlocked)); }

    public int TutorialParkour { get => tutorialParkour; set => Save(ref tutorialParkour, pref_tutorialParkour, value); }
    public int TutorialKiller { get => tutorialKiller; set => Save(ref tutorialKiller, pref_tutorialKiller, value); }
    public int TutorialSwing { get => tutorialSwing; set => Save(ref tutorialSwing, pref_tutorialSwing, value); }
    public int TutorialStunt { get => tutorialStunt; set => Save(ref tutorialStunt, pref_tutorialStunt, value); }
    public int TutorialPurchaseStunt { get => tutorialPurchaseStunt; set => Save(ref tutorialPurchaseStunt, pref_tutorialPurchaseStunt, value); }

    /// <summary>Unlocked stunts (1). The setter unlocks the stunt whose index is in element 0.</summary>
    public int[] Stunts { get => stunts; set => Mark(stunts, value, 1, pref_stunts, nameof(Stunts)); }
    public int SelectedStunt { get => selectedStunt; set => Save(ref selectedStunt, pref_selectedStunt, value); }
    public int Character { get => character; set => Save(ref character, pref_character, value); }
    /// <summary>Unlocked objects (1). The setter unlocks the object whose index is in element 0.</summary>
    public int[] Objects { get => objects; set => Mark(objects, value, 1, pref_objects, nameof(Objects)); }

    public int Currency
    {
        get => currency;
        set
        {
            currency = value;
            Store.SetInt(pref_currency, value);
            prevCurrency = value;
            OnCurrencyChanage?.Invoke();
        }
    }

    public int GameMode { get => gameMode; set => Save(ref gameMode, pref_gameMode, value); }
    public float MusicVolume { get => musicVolume; set => Save(ref musicVolume, pref_music, value); }
    public float SoundVolume { get => soundVolume; set => Save(ref soundVolume, pref_sound, value); }
    public int VibrationState { get => vibrationState; set => Save(ref vibrationState, pref_vibration, value); }
    public int SavedCodeVersion { get => savedCodeVersion; set => Save(ref savedCodeVersion, pref_savedCodeVersion, value); }

    // ---- Achievement progress --------------------------------------------------------

    private int headBreakAchiev, legsBreakAchiev, armBreakAchiev, spineBReakAchiev, limpsBreakAchiev;
    private float airTimeAchiev;
    private int flipsAchiev, scoreAchiev, killEnemiesAchiev, hitEnemiesAchiev, noLoseLifeAchiev;
    private int breakBoneAchiev, diffStuntAchiev, useHookAchiev;

    public int HeadBreakAchiev { get => headBreakAchiev; set => Save(ref headBreakAchiev, pref_headBreakAchiev, value); }
    public int LegsBreakAchiev { get => legsBreakAchiev; set => Save(ref legsBreakAchiev, pref_legsBreakAchiev, value); }
    public int ArmBreakAchiev { get => armBreakAchiev; set => Save(ref armBreakAchiev, pref_armBreakAchiev, value); }
    public int SpineBReakAchiev { get => spineBReakAchiev; set => Save(ref spineBReakAchiev, pref_spineBReakAchiev, value); }
    public int LimpsBreakAchiev { get => limpsBreakAchiev; set => Save(ref limpsBreakAchiev, pref_limpsBreakAchiev, value); }
    public float AirTimeAchiev { get => airTimeAchiev; set => Save(ref airTimeAchiev, pref_airTimeAchiev, value); }
    public int FlipsAchiev { get => flipsAchiev; set => Save(ref flipsAchiev, pref_flipsAchiev, value); }
    public int ScoreAchiev { get => scoreAchiev; set => Save(ref scoreAchiev, pref_scoreAchiev, value); }
    public int KillEnemiesAchiev { get => killEnemiesAchiev; set => Save(ref killEnemiesAchiev, pref_killEnemiesAchiev, value); }
    public int HitEnemiesAchiev { get => hitEnemiesAchiev; set => Save(ref hitEnemiesAchiev, pref_hitEnemiesAchiev, value); }
    public int NoLoseLifeAchiev { get => noLoseLifeAchiev; set => Save(ref noLoseLifeAchiev, pref_noLoseLifeAchiev, value); }
    public int BreakBoneAchiev { get => breakBoneAchiev; set => Save(ref breakBoneAchiev, pref_breakBonesAchiev, value); }
    public int DiffStuntAchiev { get => diffStuntAchiev; set => Save(ref diffStuntAchiev, pref_diffStuntAchiev, value); }
    public int UseHookAchiev { get => useHookAchiev; set => Save(ref useHookAchiev, pref_useHookAchiev, value); }

    // ---- Achievement targets and reward ----------------------------------------------

    private int headBreakTotal, legsBreakTotal, armsBreakTotal, spineBReakTotal, limbsBreakTotal;
    private float airTimeTotal;
    private int flipsTotal, scoreTotal, rewardAchiev, killEnemiesTotal, hitEnemiesTotal;
    private int noLoseLifeTotal, breakBoneTotal, diffStuntTotal, useHookTotal;

    public int HeadBreakTotal { get => headBreakTotal; set => Save(ref headBreakTotal, pref_headBreakTotal, value); }
    public int LegsBreakTotal { get => legsBreakTotal; set => Save(ref legsBreakTotal, pref_legsBreakTotal, value); }
    public int ArmsBreakTotal { get => armsBreakTotal; set => Save(ref armsBreakTotal, pref_armBreakTotal, value); }
    public int SpineBReakTotal { get => spineBReakTotal; set => Save(ref spineBReakTotal, pref_spineBReakTotal, value); }
    public int LimbsBreakTotal { get => limbsBreakTotal; set => Save(ref limbsBreakTotal, pref_limpsBreakTotal, value); }
    public float AirTimeTotal { get => airTimeTotal; set => Save(ref airTimeTotal, pref_airTimeTotal, value); }
    public int FlipsTotal { get => flipsTotal; set => Save(ref flipsTotal, pref_flipsTotal, value); }
    public int ScoreTotal { get => scoreTotal; set => Save(ref scoreTotal, pref_scoreTotal, value); }
    public int RewardAchiev { get => rewardAchiev; set => Save(ref rewardAchiev, pref_rewardAchiev, value); }
    public int KillEnemiesTotal { get => killEnemiesTotal; set => Save(ref killEnemiesTotal, pref_killEnemiesTotal, value); }
    public int HitEnemiesTotal { get => hitEnemiesTotal; set => Save(ref hitEnemiesTotal, pref_hitEnemiesTotal, value); }
    public int NoLoseLifeTotal { get => noLoseLifeTotal; set => Save(ref noLoseLifeTotal, pref_noLoseLifeTotal, value); }
    public int BreakBoneTotal { get => breakBoneTotal; set => Save(ref breakBoneTotal, pref_breakBonesTotal, value); }
    public int DiffStuntTotal { get => diffStuntTotal; set => Save(ref diffStuntTotal, pref_diffStuntTotal, value); }
    public int UseHookTotal { get => useHookTotal; set => Save(ref useHookTotal, pref_useHookTotal, value); }

    // ---- Loading and migration -------------------------------------------------------

    /// <summary>Reads the whole profile; runs once, when the record is created.</summary>
    public void LoadData()
    {
        isFirstPlay = Store.GetInt(pref_isFirstPlay, 0);

        stunts = ReadArray(pref_stunts, new int[StuntNames.Length]);
        objects = ReadArray(pref_objects, new int[ObjectNames.Length]);

        parkourStages = ReadArray(pref_parkourStages, NewStages(TotalParkourStages));
        killerStages = ReadArray(pref_killerStages, NewStages(TotalKillerStages));
        dismountStages = ReadArray(pref_dismountStages, NewStages(TotalDismountStages));

        tutorialParkour = Store.GetInt(pref_tutorialParkour, 0);
        tutorialKiller = Store.GetInt(pref_tutorialKiller, 0);
        tutorialSwing = Store.GetInt(pref_tutorialSwing, 0);
        tutorialStunt = Store.GetInt(pref_tutorialStunt, 0);
        tutorialPurchaseStunt = Store.GetInt(pref_tutorialPurchaseStunt, 0);
        selectedStunt = Store.GetInt(pref_selectedStunt, 0);
        currency = ReadCurrency();
        gameMode = Store.GetInt(pref_gameMode, 1);

        // Written back at once so these settings exist from the first start on.
        MusicVolume = Store.GetFloat(pref_music, 1f);
        SoundVolume = Store.GetFloat(pref_sound, 1f);
        VibrationState = Store.GetInt(pref_vibration, 1);

        character = Store.GetInt(pref_character, 0);

        headBreakAchiev = Store.GetInt(pref_headBreakAchiev, 0);
        legsBreakAchiev = Store.GetInt(pref_legsBreakAchiev, 0);
        armBreakAchiev = Store.GetInt(pref_armBreakAchiev, 0);
        spineBReakAchiev = Store.GetInt(pref_spineBReakAchiev, 0);
        limpsBreakAchiev = Store.GetInt(pref_limpsBreakAchiev, 0);
        airTimeAchiev = Store.GetFloat(pref_airTimeAchiev, 0f);
        flipsAchiev = Store.GetInt(pref_flipsAchiev, 0);
        scoreAchiev = Store.GetInt(pref_scoreAchiev, 0);
        killEnemiesAchiev = Store.GetInt(pref_killEnemiesAchiev, 0);
        hitEnemiesAchiev = Store.GetInt(pref_hitEnemiesAchiev, 0);
        noLoseLifeAchiev = Store.GetInt(pref_noLoseLifeAchiev, 0);
        breakBoneAchiev = Store.GetInt(pref_breakBonesAchiev, 0);
        diffStuntAchiev = Store.GetInt(pref_diffStuntAchiev, 0);
        useHookAchiev = Store.GetInt(pref_useHookAchiev, 0);

        headBreakTotal = Store.GetInt(pref_headBreakTotal, 0);
        legsBreakTotal = Store.GetInt(pref_legsBreakTotal, 0);
        armsBreakTotal = Store.GetInt(pref_armBreakTotal, 0);
        spineBReakTotal = Store.GetInt(pref_spineBReakTotal, 0);
        limbsBreakTotal = Store.GetInt(pref_limpsBreakTotal, 0);
        airTimeTotal = Store.GetFloat(pref_airTimeTotal, 0f);
        flipsTotal = Store.GetInt(pref_flipsTotal, 0);
        scoreTotal = Store.GetInt(pref_scoreTotal, 0);
        rewardAchiev = Store.GetInt(pref_rewardAchiev, 0);
        killEnemiesTotal = Store.GetInt(pref_killEnemiesTotal, 0);
        hitEnemiesTotal = Store.GetInt(pref_hitEnemiesTotal, 0);
        noLoseLifeTotal = Store.GetInt(pref_noLoseLifeTotal, 0);
        breakBoneTotal = Store.GetInt(pref_breakBonesTotal, 0);
        diffStuntTotal = Store.GetInt(pref_diffStuntTotal, 0);
        useHookTotal = Store.GetInt(pref_useHookTotal, 0);

        savedCodeVersion = Store.GetInt(pref_savedCodeVersion, 0);
        VersionControl();
        AchievementTargets.WriteMissing(this);
    }

    /// <summary>Brings a profile written by an older build up to this build's layout.</summary>
    public void VersionControl()
    {
        if (SavedCodeVersion == _currentCodeVersion) return;
        if (SavedCodeVersion == 0) IncreaseDismountLevels();
        SavedCodeVersion = _currentCodeVersion;
    }

    /// <summary>
    /// Early profiles knew fewer Dismount stages. Keep every stored state, and if the old
    /// list was finished, open the first of the stages added since.
    /// </summary>
    public void IncreaseDismountLevels()
    {
        var grown = NewStages(TotalDismountStages);
        dismountStages = grown;
        var stored = ReadStoredArray(pref_dismountStages, grown);
        Array.Copy(stored, grown, Math.Min(stored.Length, grown.Length));
        if (stored.Length < grown.Length && Array.TrueForAll(stored, s => s == StageCompleted))
            grown[stored.Length] = StageUnlocked;
        Store.SetString(pref_dismountStages, Join(grown));
    }

    // ---- Helpers ---------------------------------------------------------------------

    private void Save(ref int field, string key, int value)
    {
        field = value;
        Store.SetInt(key, value);
    }

    private void Save(ref float field, string key, float value)
    {
        field = value;
        Store.SetFloat(key, value);
    }

    /// <summary>Sets entry <c>value[0]</c> of <paramref name="array"/> to <paramref name="state"/> and saves the array.</summary>
    private void Mark(int[] array, int[]? value, int state, string key, string property)
    {
        if (value is null || value.Length == 0)
        {
            Log.Warn($"{property} was set without an index; nothing changed.");
            return;
        }
        var index = value[0];
        if ((uint)index >= (uint)array.Length)
        {
            // A bad index from a caller must not end the run; the profile stays as it was.
            Log.Warn($"{property} was set for index {index}, outside 0..{array.Length - 1}; nothing changed.");
            return;
        }
        array[index] = state;
        Store.SetString(key, Join(array));
    }

    private static int[] NewStages(int lastIndex)
    {
        var stages = new int[lastIndex + 1];
        stages[0] = StageUnlocked;
        return stages;
    }

    /// <summary>
    /// Reads an array key for use. A stored array shorter than this build's list (an older
    /// or damaged profile) is padded with zeros, locked or not owned, so every stage and
    /// item has an entry; the padding is saved with the array's next change, not before.
    /// A longer array keeps its length.
    /// </summary>
    private int[] ReadArray(string key, int[] defaults)
    {
        var stored = ReadStoredArray(key, defaults);
        if (stored.Length >= defaults.Length) return stored;
        var padded = new int[defaults.Length];
        stored.CopyTo(padded, 0);
        return padded;
    }

    /// <summary>
    /// The array as stored, at its stored length. Text that is not a list of whole numbers
    /// gives <paramref name="defaults"/>; the text goes to the log so it is not lost, and the
    /// key is left as it is until the array is next saved.
    /// </summary>
    private int[] ReadStoredArray(string key, int[] defaults)
    {
        var text = Store.GetString(key, Join(defaults));
        if (TryParseArray(text, out var values)) return values;
        Log.Warn($"Profile key \"{key}\" holds \"{text}\", which is not a list of whole numbers; using the defaults until it is next saved.");
        return defaults;
    }

    /// <summary>
    /// The currency as stored. A value that is no amount (text, a blob, NULL, a number beyond
    /// 32 bits, a debt) reads as 0, and goes to the log as bad array text does, so it is not
    /// lost; the key is left as it is until the currency is next saved.
    /// </summary>
    private int ReadCurrency()
    {
        int value = Store.GetInt(pref_currency, 0);
        bool unreadable = value == 0 && Store.HasKey(pref_currency) && Store.GetInt(pref_currency, 1) == 1;
        if (!unreadable && value >= 0) return value;
        string shown = unreadable ? Store.Describe(pref_currency) ?? "a value of another kind" : value.ToString(CultureInfo.InvariantCulture);
        Log.Warn($"Profile key \"{pref_currency}\" holds {shown}, which is not an amount of currency (a whole number from 0 to {int.MaxValue}); using 0 until it is next saved.");
        return 0;
    }

    internal static bool TryParseArray(string text, out int[] values)
    {
        var pieces = text.Split(',');
        values = new int[pieces.Length];
        for (var i = 0; i < pieces.Length; i++)
        {
            if (!int.TryParse(pieces[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out values[i]))
            {
                values = [];
                return false;
            }
        }
        return true;
    }

    internal static string Join(int[] values)
    {
        var text = new StringBuilder(values.Length * 2);
        for (var i = 0; i < values.Length; i++)
        {
            if (i > 0) text.Append(',');
            text.Append(values[i].ToString(CultureInfo.InvariantCulture));
        }
        return text.ToString();
    }
}
