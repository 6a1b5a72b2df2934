using System.Globalization;
using Ragbones.Engine;
using Ragbones.Game;

namespace Ragbones.VehicleSweep;

/// <summary>
/// Rides every vehicle (or the one given) COUNT times at random powers and start poses into
/// random shipped Dismount stages, and reports any ride that left a body not a number, let a
/// wheel or part through the ground or out of the stage, or raised an error.
/// Usage: VehicleSweep [--vehicle 1..5] [--count N (200)] [--seed X (1)]
/// Exit code 1 when any ride was faulty.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Log.Enabled = false;
        int? only = null;
        int count = 200, seed = 1;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            if (!int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
            {
                Console.Error.WriteLine($"VehicleSweep: {args[i]} needs a whole number, not '{args[i + 1]}'");
                return 2;
            }
            switch (args[i])
            {
                case "--vehicle" when value is >= 1 and <= 5: only = value; break;
                case "--count" when value >= 1: count = value; break;
                case "--seed": seed = value; break;
                default:
                    Console.Error.WriteLine($"VehicleSweep: unknown or out-of-range option {args[i]} {args[i + 1]}");
                    return 2;
            }
        }
        int faults = 0;
        for (int vehicle = only ?? 1; vehicle <= (only ?? 5); vehicle++)
        {
            int rides = 0, thrown = 0, parts = 0, bad = 0;
            foreach (var ride in Ragbones.Game.VehicleSweep.Rides(vehicle, count, seed))
            {
                rides++;
                if (ride.Thrown) thrown++;
                parts += ride.PartsBroken;
                if (ride.Sound && ride.Launched) continue;
                bad++;
                Console.WriteLine("FAULT " + ride);
            }
            faults += bad;
            Console.WriteLine(FormattableString.Invariant(
                $"vehicle {vehicle} ({VehicleOwnershipName(vehicle)}): {rides} rides, {bad} faulty, rider thrown in {thrown}, {parts} parts broken ({parts / (double)rides:0.00} a ride)"));
        }
        return faults == 0 ? 0 : 1;
    }

    private static string VehicleOwnershipName(int vehicle) => RagdollContent.Default.Vehicles.allCharacters[vehicle].name;
}
