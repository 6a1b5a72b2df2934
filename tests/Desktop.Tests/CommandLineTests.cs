/*
 * Pins down how CommandLine.Parse turns arguments into options. A result takes one of three forms:
 * options, a request for help, or an error message, and the tests check that the help and error
 * forms carry no options. Parsing is called directly, without starting the game, so each case is
 * just an argument array and its expected outcome. The error texts are part of what is tested, so
 * rewording a message means changing the cases here too.
 */
using Microsoft.Xna.Framework;

namespace Ragbones.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void NoArgumentsGiveAWindowedDefaultRun()
    {
        var r = CommandLine.Parse([]);
        Assert.Null(r.Error);
        Assert.False(r.HelpRequested);
        // Relies on DesktopOptions comparing by value; with reference equality two separate
        // instances would never match.
        Assert.Equal(new DesktopOptions(), r.Options);
        Assert.Equal(new Point(1280, 720), r.Options!.WindowSize);
        Assert.False(r.Options.IsBounded);
    }

    [Fact]
    public void EveryOptionIsRead()
    {
        // Mixes both ways of giving a value, "--scene=90" and "--seed -42", so each must work
        // beside the other in one call. The seed also shows that a leading single dash does not
        // make a value an option.
        var r = CommandLine.Parse([
            "--profile", "/tmp/p.db", "--seed", "-42", "--scene=90", "--screenshot", "shot.png", "--frames", "120",
            "--fullscreen", "--size", "1920x1080", "--timing", "--mode", "killer", "--stage", "3", "--ads=failing",
        ]);
        Assert.Null(r.Error);
        var o = r.Options!;
        Assert.Equal("/tmp/p.db", o.ProfilePath);
        Assert.Equal(-42, o.Seed);
        Assert.Equal(90, o.Scene);
        Assert.Equal("shot.png", o.ScreenshotPath);
        Assert.Equal(120, o.Frames);
        Assert.True(o.Fullscreen);
        Assert.Equal(new Point(1920, 1080), o.WindowSize);
        Assert.True(o.Timing);
        Assert.Equal(GameModeOption.Killer, o.Mode);
        Assert.Equal(3, o.Stage);
        Assert.Equal(AdsOption.Failing, o.Ads);
    }

    /// <summary>
    /// The same two switches in both orders: the later one decides, and giving both is not an
    /// error.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--fullscreen", "--windowed" }, false)]
    [InlineData(new[] { "--windowed", "--fullscreen" }, true)]
    public void TheLastOfWindowedAndFullscreenWins(string[] args, bool fullscreen) =>
        Assert.Equal(fullscreen, CommandLine.Parse(args).Options!.Fullscreen);

    [Fact]
    public void AScreenshotWithoutFramesRendersTheDefaultCount()
    {
        var o = CommandLine.Parse(["--screenshot", "a.png"]).Options!;
        // A screenshot run has to end by itself, so asking for one fills in a frame count, and
        // that makes the run bounded.
        Assert.Equal(DesktopOptions.DefaultScreenshotFrames, o.Frames);
        Assert.True(o.IsBounded);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--seed 1 --help --bogus")]
    public void HelpStopsReading(string args)
    {
        // The last case splits into four arguments. Reading ends at --help, so --bogus is never
        // reported, and the seed already read is dropped: Options is null.
        var r = CommandLine.Parse(args.Split(' '));
        Assert.True(r.HelpRequested);
        Assert.Null(r.Options);
    }

    /// <summary>
    /// The cases cover unknown names, missing or malformed values, numbers out of range and options
    /// that exclude each other. 99999999999 is a whole number but exceeds the int limit of
    /// 2147483647. Mode names are case-sensitive. One case gives --stage before --mode, so the
    /// stage can be checked against its mode only once both have been read. The stage limits 35, 20
    /// and 23 must follow the number of stages in each mode.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "unknown option --bogus")]
    [InlineData(new[] { "play" }, "unexpected argument 'play'")]
    [InlineData(new[] { "--seed" }, "--seed needs a value")]
    [InlineData(new[] { "--seed=" }, "--seed needs a value")]
    [InlineData(new[] { "--seed", "x" }, "--seed needs a whole number")]
    [InlineData(new[] { "--seed", "99999999999" }, "--seed needs a whole number")]
    [InlineData(new[] { "--scene", "-1" }, "--scene needs a scene number")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a number of frames")]
    [InlineData(new[] { "--size", "1920" }, "--size needs WIDTHxHEIGHT")]
    [InlineData(new[] { "--size", "10x10" }, "--size needs WIDTHxHEIGHT")]
    [InlineData(new[] { "--mode", "race" }, "--mode must be parkour, killer or dismount, not 'race'")]
    [InlineData(new[] { "--mode", "Parkour" }, "--mode must be")]
    [InlineData(new[] { "--mode", "parkour", "--stage", "0" }, "--stage needs a stage number")]
    [InlineData(new[] { "--stage", "2" }, "--stage needs --mode")]
    [InlineData(new[] { "--yard", "hazards", "--stage", "2" }, "--yard plays the yard's one stage")]
    [InlineData(new[] { "--yard", "hazards", "--scene", "0" }, "--yard opens its own scene")]
    [InlineData(new[] { "--yard" }, "--yard needs a value")]
    [InlineData(new[] { "--ads", "maybe" }, "--ads must be ok, unavailable or failing")]
    [InlineData(new[] { "--timing=yes" }, "--timing takes no value")]
    [InlineData(new[] { "--profile", "--windowed" }, "--profile needs a value, not the option '--windowed'")]
    [InlineData(new[] { "--screenshot", "--frames", "3" }, "--screenshot needs a value, not the option '--frames'")]
    [InlineData(new[] { "--mode", "parkour", "--stage", "999" }, "--stage: parkour has stages 1 to 35, not 999")]
    [InlineData(new[] { "--stage", "21", "--mode", "killer" }, "--stage: killer has stages 1 to 20, not 21")]
    [InlineData(new[] { "--mode", "dismount", "--stage", "24" }, "--stage: dismount has stages 1 to 23, not 24")]
    [InlineData(new[] { "--replay", "run.json", "--mode", "killer" }, "--replay plays its own stage")]
    [InlineData(new[] { "--replay" }, "--replay needs a value")]
    public void MistakesAreErrorsNotDefaults(string[] args, string message)
    {
        var r = CommandLine.Parse(args);
        Assert.Null(r.Options);
        Assert.False(r.HelpRequested);
        // Compares the start of the message, so a case may give a shortened text, as "--mode must
        // be" does, and the message may go on with further help.
        Assert.StartsWith(message, r.Error);
    }

    [Fact]
    public void AValueMayLookLikeAnOptionWhenGivenAfterEquals()
    {
        // A profile path is taken as given, even one that starts with dashes, when it cannot be a forgotten value.
        Assert.Equal("--odd.db", CommandLine.Parse(["--profile=--odd.db"]).Options!.ProfilePath);
        // As a separate argument, a value starting with one dash is accepted, while one starting
        // with two is refused as a forgotten value, as the "--profile --windowed" case above
        // shows.
        Assert.Equal("-odd.db", CommandLine.Parse(["--profile", "-odd.db"]).Options!.ProfilePath);
        Assert.Equal(-5, CommandLine.Parse(["--seed", "-5"]).Options!.Seed);
        // The upper limit is inclusive: 35 is the last parkour stage.
        Assert.Equal(35, CommandLine.Parse(["--mode", "parkour", "--stage", "35"]).Options!.Stage);
    }
}
