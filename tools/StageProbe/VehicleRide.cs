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
    /// <summary>A body of the scene whose pose or speed stopped being a number.</summary>
    public string? NotANumber { get; init; }
    /// <summary>An error the game raised during the ride.</summary>
    public string? Error { get; init; }
    public StageFaults? Faults { get; init; }

    /// <summary>A vehicle body (chassis, wheel, part) went through or out of the stage, or stayed lodged in it.</summary>
    public string? VehicleThroughGround { get; init; }

    public bool Sound => NotANumber == null && Error == null && VehicleThroughGround == null;

    public override string ToString() => FormattableString.Invariant(
        $"vehicle {Vehicle} stage {Stage} power {Power:0.000}: {(Launched ? "" : "not launched, ")}{(Thrown ? "thrown" : "still riding")}, parts {PartsBroken}, vehicle cash {VehicleCash}, score {Score}, won {AmountWon}")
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
            bool launched = run.Throw(new ProbeLaunch(power, 0f, 0, pose));
            // After the rest come the countdown and the result.
            for (int i = 0; i < (int)(6f / StageRun.FrameTime) && !gm.outcome.IsDecided; i++) run.Step();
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
                AmountWon = GameData.Instance.AmountWon,
                Decided = gm.outcome.IsDecided,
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
