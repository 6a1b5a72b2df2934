using Ragbones.Engine;
using Ragbones.Game;

namespace Ragbones.Desktop;

public static class Program
{
    /// <summary>Exit code of a start that cannot go on (no font, no profile).</summary>
    public const int CannotStartExitCode = 1;
    /// <summary>Exit code after an exception nobody caught (sysexits' EX_SOFTWARE).</summary>
    public const int CrashExitCode = 70;

    public static int Main(string[] args)
    {
        var parsed = CommandLine.Parse(args);
        if (parsed.HelpRequested)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (parsed.Options is not { } options)
        {
            Console.Error.WriteLine($"Ragbones: {parsed.Error}");
            Console.Error.WriteLine();
            Console.Error.WriteLine(CommandLine.Usage);
            return CommandLineResult.UsageExitCode;
        }

        // Every option is checked before any file is touched: a mistake leaves no profile and no
        // log behind.
        FrameTiming.Mark("options");
        string? yardProfile = null;
        if (options.Yard is string yard)
        {
            if (StageYards.Open(yard, (int?)options.Mode, out var yardError) is not int yardMode)
            {
                Console.Error.WriteLine($"Ragbones: {yardError}.");
                return CommandLineResult.UsageExitCode;
            }
            if (options.ProfilePath == null)
            {
                yardProfile = Path.Combine(Path.GetTempPath(), $"ragbones-yard-{Environment.ProcessId}.db");
                DeleteProfileFiles(yardProfile);
            }
            options = options with { Mode = (GameModeOption)yardMode, ProfilePath = options.ProfilePath ?? yardProfile };
        }
        try
        {
            return Start(options, yardProfile != null);
        }
        finally
        {
            if (yardProfile != null) DeleteProfileFiles(yardProfile);
        }
    }

    private static void DeleteProfileFiles(string path)
    {
        foreach (var file in new[] { path, path + "-wal", path + "-shm", path + ".lock" })
        {
            try { File.Delete(file); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    private static int Start(DesktopOptions options, bool throwawayProfile)
    {
        var world = new World(options.Seed ?? Environment.TickCount);
        GameScenes.Register(world);
        int scene = options.Scene ?? GameScenes.FirstScene(world);
        if (!world.HasScene(scene))
        {
            Console.Error.WriteLine($"Ragbones: there is no scene {scene}.");
            Console.Error.WriteLine();
            Console.Error.WriteLine(CommandLine.Usage);
            return CommandLineResult.UsageExitCode;
        }
        // Last, as it is the one check that writes (a file beside the screenshot's name, removed at once).
        if (options.ScreenshotPath is string shot && ScreenshotTarget.Problem(shot) is string shotProblem)
        {
            Console.Error.WriteLine($"Ragbones: {shotProblem}.");
            return CommandLineResult.UsageExitCode;
        }

        // The profile is claimed before the log starts: a second copy refused here must not
        // rotate away the log of the copy that holds it.
        ProfileClaim claim;
        try
        {
            claim = ProfileStore.Claim(options.ProfilePath);
        }
        catch (ProfileUnavailableException e) when (e.HeldElsewhere)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            return CannotStartExitCode;
        }
        catch (ProfileUnavailableException e)
        {
            using var refusedLog = LogFile.Start(DataPaths.StateDirectory);
            Log.Error(e.Message);
            return CannotStartExitCode;
        }

        using (claim)
        {
            using var log = LogFile.Start(DataPaths.StateDirectory);
            AppDomain.CurrentDomain.UnhandledException += (_, e) =>
            {
                if (e.ExceptionObject is Exception ex) log.WriteCrashReport(ex);
            };
            try
            {
                return Run(options, world, scene, claim, throwawayProfile);
            }
            catch (Exception ex)
            {
                log.WriteCrashReport(ex);
                return CrashExitCode;
            }
        }
    }

    private static SponsorMode ToSponsorMode(AdsOption? ads) => ads switch
    {
        AdsOption.Unavailable => SponsorMode.Unavailable,
        AdsOption.Failing => SponsorMode.Failing,
        _ => SponsorMode.Ok,
    };

    private static int Run(DesktopOptions options, World world, int scene, ProfileClaim claim, bool throwawayProfile)
    {
        FrameTiming.Mark("profile claimed, log open");
        var fonts = FontLocator.Find();
        if (fonts == null)
        {
            Log.Error(FontLocator.MissingFontMessage());
            return CannotStartExitCode;
        }

        FrameTiming.Mark("fonts found");
        IKeyValueStore store;
        try
        {
            store = ProfileStore.Open(claim);
        }
        catch (ProfileUnavailableException e)
        {
            Log.Error(e.Message);
            return CannotStartExitCode;
        }
        using (store)
        {
            Log.Info($"Profile: {(store is SqliteKeyValueStore s ? s.DataSource : "in memory")}");
            GameData.UseStore(store);
            if (throwawayProfile) StageYards.PrepareProfile(GameData.Instance, (int)options.Mode!.Value);
            if (options.Mode is GameModeOption mode)
            {
                // The command line has checked the stage against this build's stages already.
                if (StageLaunch.Prepare((int)mode, options.Stage ?? 1, out var stageError) is not int modeScene)
                {
                    Console.Error.WriteLine($"Ragbones: {stageError}.");
                    return CommandLineResult.UsageExitCode;
                }
                scene = modeScene;
            }
            ThrowRecording? replay = null;
            if (options.ReplayPath is string replayPath)
            {
                replay = ReplayFile.Load(replayPath, out var replayError);
                if (replay == null)
                {
                    Console.Error.WriteLine($"Ragbones: cannot play the replay {replayPath}: {replayError}.");
                    return CommandLineResult.UsageExitCode;
                }
                scene = replay.Mode;
            }
            // Sounds are synthesised on worker threads while the window opens.
            FrameTiming.Mark("profile open");
            GameSounds.WarmUp();
            // The analytics file sits beside the profile, so a test or spare profile keeps its own.
            var dataDirectory = store is SqliteKeyValueStore file && Path.GetDirectoryName(Path.GetFullPath(file.DataSource)) is { Length: > 0 } dir
                ? dir
                : DataPaths.DataDirectory;
            GameServices.Install(world, store, ToSponsorMode(options.Ads), dataDirectory);
            ReplaySystem.Of(world).SaveDirectory = Path.Combine(dataDirectory, "replays");
            if (replay != null)
            {
                Log.Info($"Playing the replay {options.ReplayPath}");
                // The host opens the replay's scene as its first; the replay takes that load over.
                ReplaySystem.Of(world).Start(replay);
            }
            world.Services.Set<IUrlOpener>(new XdgUrlOpener());
            // A desktop has no cheap, non-blocking way to know the internet is there; it counts as
            // online, so the menu's offline panel never comes up on a machine without a route out.
            world.Services.Set<INetworkStatus>(new FixedNetworkStatus(true));
            var stored = DisplaySettings.IsStored(store) ? DisplaySettings.Load(store) : null;
            var display = DisplayStart.Resolve(options, stored);
            if (stored != null && display != options)
                Log.Info(options.WindowGiven
                    ? $"Vsync {(display.VSync ? "on" : "off")} from the profile; the command line sets the window"
                    : $"Window from the profile: {(display.Fullscreen ? "fullscreen" : $"{display.WindowSize.X}x{display.WindowSize.Y}")}, vsync {(display.VSync ? "on" : "off")}");
            FrameTiming.Mark("services");
            using var game = new RagbonesGame(display, fonts, world, scene);
            game.Run();
            return 0;
        }
    }
}
