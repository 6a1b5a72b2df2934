using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>What became of one Dismount ride on a vehicle.</summary>
public sealed class VehicleRideOutcome
{
    public int Vehicle { get; init; }
    public int Stage { get; init; }
    public float Power { get; init; }
    public bool Launched { get; init; }
    /// <summary>The rider came off the vehicle.</summary>
    public bool Thrown { get; init; }
    public int PartsBroken { get; init; }
    public int VehicleCash { get; init; }
    public int Score { get; init; }
    public int AmountWon { get; init; }
    public bool Decided { get; init; }
    public LevelResult Result { get; init; }
    public bool ResultShown { get; init; }
    /// <summary>What the Dismount result panel's vehicle line reads, when it was shown.</summary>
    public string? VehicleLine { get; init; }
    /// <summary>The third score line of the result panel: the damage points, bones and vehicle parts.</summary>
    public string? DamageLine { get; init; }
    /// <summary>The vehicle line of the payout.</summary>
    public int? VehiclePaid { get; init; }
    public int CurrencyGained { get; init; }
    public int BonesBroken { get; init; }
    public int Flips { get; init; }
    public float AirTime { get; init; }
    /// <summary>A body of the scene whose pose or speed stopped being a number.</summary>
    public string? NotANumber { get; init; }
    /// <summary>An error the game raised during the ride.</summary>
    public string? Error { get; init; }
    public StageFaults? Faults { get; init; }

    /// <summary>A vehicle body (chassis, wheel, part) went through or out of the stage, or stayed lodged in it.</summary>
    public string? VehicleThroughGround { get; init; }

    public bool Sound => NotANumber == null && Error == null && VehicleThroughGround == null;

    public override string ToString() => FormattableString.Invariant(
        $"vehicle {Vehicle} stage {Stage} power {Power:0.000}: {(Launched ? "" : "not launched, ")}{(Thrown ? "thrown" : "still riding")}, parts {PartsBroken}, vehicle cash {VehicleCash}, score {Score}, won {AmountWon}, {Result}, shown {ResultShown}")
        + (NotANumber != null ? "; NaN " + NotANumber : "") + (Error != null ? "; error " + Error : "") + (VehicleThroughGround != null ? "; " + VehicleThroughGround : "");
}

/// <summary>
/// One Dismount ride played headless: the stage opens, the vehicle is chosen as the selection
/// page chooses it (the object selected, the stickman made again), the ring is released at the
/// power given, and the run goes on to its result.
/// </summary>
public static class VehicleRide
{
    public static VehicleRideOutcome Run(int vehicle, int stage, float power, int pose = 0, int seed = 0, float maxSeconds = 30f)
    {
        StageProbe.FreshProfile(GameModes.Dismount, stage);
        string? error = null;
        using var run = new StageRun(GameModes.Dismount, stage, seed) { Watched = true, MaxSecondsPerThrow = maxSeconds };
        void OnError(Exception ex) => error ??= ex.GetType().Name + ": " + ex.Message;
        run.World.ErrorRaised += OnError;
        try
        {
            if (!run.Open()) return new VehicleRideOutcome { Vehicle = vehicle, Stage = stage, Power = power, Error = error ?? "the stage did not open" };
            var gm = run.Level!;
            GameData.Instance.SelectedObject = vehicle;
            gm.ActivateCharacter();
            run.Step(2);
            string? nan = null;
            int currencyBefore = GameData.Instance.Currency;
            bool launched = run.Throw(new ProbeLaunch(power, 0f, 0, pose));
            // After the rest come the countdown and the result.
            for (int i = 0; i < (int)(6f / StageRun.FrameTime) && !gm.outcome.IsDecided; i++) run.Step();
            // The result panel pays a moment after the result.
            run.Step((int)(3f / StageRun.FrameTime));
            nan ??= FindNotANumber(run.World);
            run.Watch?.Finish();
            return new VehicleRideOutcome
            {
                Vehicle = vehicle,
                Stage = stage,
                Power = power,
                Launched = launched,
                Thrown = gm.vehicleLaunched,
                PartsBroken = HealthScript.vehicleBreaking,
                VehicleCash = HealthScript.vehicleCash,
                Score = gm.dismountScore,
                AmountWon = gm.outcome.Paid.Total,
                Decided = gm.outcome.IsDecided,
                Result = gm.outcome.Result,
                ResultShown = gm.outcome.ResultShown,
                VehicleLine = PanelLine(run.World, LevelEarnings.Vehicle),
                DamageLine = PanelDamage(run.World),
                VehiclePaid = gm.outcome.Paid.AmountOf(LevelEarnings.Vehicle),
                CurrencyGained = GameData.Instance.Currency - currencyBefore,
                BonesBroken = hurtStick.boneBeaking,
                Flips = gm.totalFlips,
                AirTime = gm.totalTimeInAir,
                NotANumber = nan,
                Error = error,
                Faults = run.Watch?.Faults,
                VehicleThroughGround = VehicleFault(run.Watch?.Faults),
            };
        }
        finally
        {
            run.World.ErrorRaised -= OnError;
        }
    }

    /// <summary>The first fault of the watch that names a vehicle's body, wheel or part.</summary>
    private static string? VehicleFault(StageFaults? faults)
    {
        if (faults == null) return null;
        // The watch names a part "root/part": a vehicle's own pieces, not its rider's limbs.
        var names = VehicleCatalogue.Builds.SelectMany(b => b.Shapes.Concat(b.Parts).Select(s => s.Name)
            .Concat(b.Wheels.Select((_, i) => "wheel " + (i + 1)))).Distinct().ToArray();
        bool Named(string? s) => s != null && names.Any(n => s.Contains("/" + n + "'", StringComparison.Ordinal));
        if (Named(faults.Escaped)) return faults.Escaped;
        foreach (var s in faults.EndedInside) if (Named(s)) return s;
        return null;
    }

    /// <summary>The amount the Dismount result panel shows beside <paramref name="caption"/>.</summary>
    private static string? PanelLine(World world, string caption)
    {
        var panel = world.FindObjectOfType<DismountLevelEnd>(includeInactive: true);
        var captions = panel?.txt_cashCaptions?.Content.Split('\n');
        var amounts = panel?.txt_cashNumbers?.Content.Split('\n');
        if (captions == null || amounts == null) return null;
        int i = Array.IndexOf(captions, caption);
        return i >= 0 && i < amounts.Length ? amounts[i] : null;
    }

    private static string? PanelDamage(World world)
    {
        var lines = world.FindObjectOfType<DismountLevelEnd>(includeInactive: true)?.txt_scoreNumbers?.Content.Split('\n');
        return lines is { Length: 3 } ? lines[2].Trim() : null;
    }

    public static string? FindNotANumber(World world)
    {
        foreach (var body in world.FindObjectsOfType<Rigidbody>())
        {
            var p = body.Position;
            var v = body.Velocity;
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(body.Rotation))
                return body.GameObject.Name;
        }
        return null;
    }
}

/// <summary>Rides at random powers into the shipped Dismount stages, for the physics sweep and its sample in the tests.</summary>
public static class VehicleSweep
{
    /// <summary>Numbers (from 1) of the Dismount stages shipped and loadable.</summary>
    public static IReadOnlyList<int> ShippedStages()
    {
        var stages = new List<int>();
        for (int i = 0; StageLibrary.Exists(GameModes.Dismount, i); i++)
            if (StageLibrary.Load(GameModes.Dismount, i).Ok) stages.Add(i + 1);
        return stages;
    }

    /// <summary><paramref name="count"/> rides of one vehicle, each at a random stage, power and start pose drawn from <paramref name="seed"/>.</summary>
    public static IEnumerable<VehicleRideOutcome> Rides(int vehicle, int count, int seed)
    {
        var stages = ShippedStages();
        var random = new Random(seed * 31 + vehicle);
        int poses = StageProbe.PoseCount();
        for (int i = 0; i < count; i++)
        {
            int stage = stages[random.Next(stages.Count)];
            float power = (float)random.NextDouble();
            int pose = random.Next(poses);
            yield return VehicleRide.Run(vehicle, stage, power, pose, seed: i);
        }
    }
}
