/*
 * Turns the argument list into a DesktopOptions record or a reason not to start. Parse walks the
 * arguments once, left to right, and copies the record with one change per option. It stops at the
 * first mistake or at a help request, and checks rules that span several options only after the
 * loop, so the order of options does not matter to them. TryInt and TrySize check numbers and
 * sizes. The result carries options, the help flag or an error, one of the three.
 */
using System.Globalization;
using Microsoft.Xna.Framework;

namespace Ragbones.Desktop;

/// <summary>What the command line asked for: options to run with, the help text, or a mistake to report.</summary>
public sealed record CommandLineResult(DesktopOptions? Options, bool HelpRequested, string? Error)
{
    public const int UsageExitCode = 2;
}

/// <summary>
/// Reads the command line. Options take their value as the next argument or after '='
/// (<c>--seed 7</c>, <c>--seed=7</c>). Anything unknown or malformed is an error, so a typo
/// never silently starts the game with defaults.
/// </summary>
public static class CommandLine
{
    /// <summary>
    /// The defaults quoted here, 1280x720 and 60 frames, are plain text repeating the constants in
    /// DesktopOptions, so a change there has to be made here too.
    /// </summary>
    public const string Usage =
        """
        Usage: Ragbones [options]

          --profile PATH        use this profile file instead of the default one
          --seed N              seed the game's random numbers (a run can be repeated)
          --scene N             open scene N first
          --mode MODE           start in a game mode: parkour, killer or dismount
          --stage N             with --mode: start at stage N
          --yard NAME           play a practice yard (one mechanic laid out to try), on a
                                throwaway profile unless --profile is given
          --ads STATE           how the sponsor service behaves: ok, unavailable or failing
          --replay FILE         play a saved replay (see SAVE on a stage's result)
          --windowed            start in a window (the default)
          --fullscreen          start fullscreen
          --size WxH            window size in pixels (default 1280x720)
          --screenshot PATH     render the frames given by --frames, save the last as PNG, exit
          --frames N            render N frames, then exit (default with --screenshot: 60)
          --timing              print start-up time and frame cost
          --help                show this text

        Keys: F11 or Alt+Enter toggles fullscreen.
        """;

    /// <summary>
    /// A repeated option overwrites the earlier one: --seed 1 --seed 2 runs with seed 2. An empty
    /// list gives the default options.
    /// </summary>
    public static CommandLineResult Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        bool sawFrames = false;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            // The split is at the first '=', so --profile=a=b.db gives the value a=b.db. With
            // nothing between the dashes and the '=', as in --=7, the argument stays whole and is
            // refused as unknown.
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            string? error = null;
            switch (name)
            {
                case "--help" or "-h":
                    if (inline != null) return Fail($"{name} takes no value");
                    // Help wins over whatever follows it, which is not read; a mistake before it
                    // has already been returned.
                    return new CommandLineResult(null, true, null);
                case "--windowed":
                case "--fullscreen":
                case "--timing":
                    if (inline != null) return Fail($"{name} takes no value");
                    // --windowed matches the default but still matters: WindowGiven makes
                    // DisplayStart keep the command line's window over a saved fullscreen.
                    o = name switch
                    {
                        "--windowed" => o with { Fullscreen = false, WindowGiven = true },
                        "--fullscreen" => o with { Fullscreen = true, WindowGiven = true },
                        _ => o with { Timing = true },
                    };
                    // Continues the for loop, so these switches never reach the code that takes
                    // the next argument as a value.
                    continue;
            }

            if (!IsValueOption(name))
                return Fail(arg.StartsWith('-') ? $"unknown option {name}" : $"unexpected argument '{arg}'");

            string? value = inline;
            if (value == null)
            {
                if (i + 1 >= args.Count) return Fail($"{name} needs a value");
                // Moves the loop's index past the value so it is not read again as an option. A
                // single dash is accepted, which lets --seed -7 through.
                value = args[++i];
                // "--profile --windowed" is a forgotten value, not a profile named "--windowed";
                // a value that really starts so is given as --profile=--odd.db.
                if (value.StartsWith("--", StringComparison.Ordinal))
                    return Fail($"{name} needs a value, not the option '{value}' (write {name}={value} if that is the value)");
            }
            // Catches both --seed= and an empty argument given after the option.
            if (value.Length == 0) return Fail($"{name} needs a value");

            // Needs a case for each name in IsValueOption; a name listed only there would have its
            // value taken and then ignored.
            switch (name)
            {
                case "--profile":
                    o = o with { ProfilePath = value };
                    break;
                case "--replay":
                    o = o with { ReplayPath = value };
                    break;
                case "--seed":
                    if (TryInt(value, int.MinValue, out int seed)) o = o with { Seed = seed };
                    else error = $"--seed needs a whole number, not '{value}'";
                    break;
                case "--scene":
                    if (TryInt(value, 0, out int scene)) o = o with { Scene = scene };
                    else error = $"--scene needs a scene number (0 or more), not '{value}'";
                    break;
                case "--stage":
                    if (TryInt(value, 1, out int stage)) o = o with { Stage = stage };
                    else error = $"--stage needs a stage number (1 or more), not '{value}'";
                    break;
                case "--frames":
                    if (TryInt(value, 1, out int frames)) { o = o with { Frames = frames }; sawFrames = true; }
                    else error = $"--frames needs a number of frames (1 or more), not '{value}'";
                    break;
                case "--screenshot":
                    o = o with { ScreenshotPath = value };
                    break;
                case "--size":
                    if (TrySize(value, out var size)) o = o with { WindowSize = size, WindowGiven = true };
                    else error = $"--size needs WIDTHxHEIGHT between 320x200 and 7680x4320, not '{value}'";
                    break;
                case "--mode":
                    // Matching is case-sensitive, so Killer is refused. The cast on the last arm
                    // makes the whole expression nullable, leaving null to mean an unknown word.
                    var mode = value switch
                    {
                        "parkour" => GameModeOption.Parkour,
                        "killer" => GameModeOption.Killer,
                        "dismount" => GameModeOption.Dismount,
                        _ => (GameModeOption?)null,
                    };
                    if (mode == null) error = $"--mode must be parkour, killer or dismount, not '{value}'";
                    else o = o with { Mode = mode };
                    break;
                case "--yard":
                    o = o with { Yard = value };
                    break;
                case "--ads":
                    var ads = value switch
                    {
                        "ok" => AdsOption.Ok,
                        "unavailable" => AdsOption.Unavailable,
                        "failing" => AdsOption.Failing,
                        _ => (AdsOption?)null,
                    };
                    if (ads == null) error = $"--ads must be ok, unavailable or failing, not '{value}'";
                    else o = o with { Ads = ads };
                    break;
            }
            if (error != null) return Fail(error);
        }

        if (o.Yard != null && o.Stage != null) return Fail("--yard plays the yard's one stage; leave out --stage");
        if (o.Yard != null && o.Scene != null) return Fail("--yard opens its own scene; leave out --scene");
        if (o.Stage != null && o.Mode == null) return Fail("--stage needs --mode");
        // Stage needs no test here: without a mode it was refused just above, and with one the
        // mode triggers this message.
        if (o.ReplayPath != null && (o.Mode != null || o.Scene != null || o.Yard != null)) return Fail("--replay plays its own stage: give it without --mode, --stage, --scene or --yard");
        // Stages are counted from 1 here but the last-stage constants from 0: a last stage of 9
        // would allow 1 to 10.
        if (o.Mode is GameModeOption m && o.Stage is int number && number > LastStage(m) + 1)
            return Fail($"--stage: {ModeName(m)} has stages 1 to {LastStage(m) + 1}, not {number}");
        // Applied after the loop so that --frames counts on either side of --screenshot. Setting
        // Frames is also what makes the run bounded, so it exits by itself.
        if (o.ScreenshotPath != null && !sawFrames) o = o with { Frames = DesktopOptions.DefaultScreenshotFrames };
        return new CommandLineResult(o, false, null);
    }

    private static int LastStage(GameModeOption mode) => mode switch
    {
        GameModeOption.Killer => Game.GameData.LastKillerStage,
        GameModeOption.Dismount => Game.GameData.LastDismountStage,
        _ => Game.GameData.LastParkourStage,
    };

    /// <summary>
    /// Gives the spelling --mode accepts, Killer becoming killer, so messages can be typed back.
    /// </summary>
    private static string ModeName(GameModeOption mode) => mode.ToString().ToLowerInvariant();

    private static bool IsValueOption(string name) => name is
        "--profile" or "--seed" or "--scene" or "--stage" or "--frames" or "--screenshot" or "--size" or "--mode" or "--ads" or "--yard" or "--replay";

    private static CommandLineResult Fail(string message) => new(null, false, message);

    /// <summary>
    /// Signs are allowed, but spaces and thousands separators are not, whatever the system's
    /// language. A number too large for an int, such as 3000000000, fails like any other bad text.
    /// </summary>
    private static bool TryInt(string text, int min, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) && value >= min;

    private static bool TrySize(string text, out Point size)
    {
        size = default;
        int x = text.IndexOf('x');
        // Refuses a missing 'x' (-1) and a missing width (0); a missing height fails when parsed
        // below.
        if (x <= 0) return false;
        // Digits only, so a sign or space fails. 1280x720 splits at index 4; 800x600x2 fails
        // because 600x2 is no number.
        if (!int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int w)) return false;
        if (!int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int h)) return false;
        // Both limits are inclusive and are repeated in Parse's --size message; change them
        // together.
        if (w < 320 || h < 200 || w > 7680 || h > 4320) return false;
        size = new Point(w, h);
        return true;
    }
}
