/*
 * Opens practice yards by name through StageYards, which points the shared StageLibrary at the
 * yard, and checks both the yards that ship and names that must be refused. Since that root is
 * shared, a test that opens a yard must set it back, and a refused name must leave it at the
 * default.
 */
using Ragbones.Game;

namespace Ragbones.Game.Tests;

/// <summary>The practice yards: each opens, passes the loader and takes a launch; odd names never reach the disk.</summary>
public sealed class YardTests
{
    public static TheoryData<string> Shipped()
    {
        var data = new TheoryData<string>();
        foreach (var name in StageYards.Names()) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Shipped))]
    public void Every_shipped_yard_loads_and_takes_a_launch(string yard)
    {
        try
        {
            var mode = StageYards.Open(yard, null, out var error);
            Assert.True(mode.HasValue, error);
            var result = StageLibrary.Load(mode!.Value, 0);
            Assert.True(result.Ok, result.Describe());
            // The library counts stages from 0 and the probe from 1, so index 0 above and stage 1
            // here are the same.
            var outcome = StageProbe.Run(mode.Value, 1, new ProbeLaunch(0.6f, 20f), watched: true);
            Assert.NotEqual(ProbeResult.Unplayable, outcome.Result);
            Assert.Null(outcome.Faults?.Escaped);
        }
        finally
        {
            // Passing null brings back the default root, also when an assertion fails, so later
            // tests load the shipped stages.
            StageLibrary.UseRoot(null);
        }
    }

    [Fact]
    public void The_basics_yard_ships_so_the_table_above_is_never_empty() =>
        Assert.Contains("basics", StageYards.Names());

    [Theory]
    [InlineData("../levels", "there is no yard '../levels'")]
    [InlineData("/etc", "there is no yard '/etc'")]
    [InlineData("Basics", "there is no yard 'Basics'")]
    [InlineData("", "there is no yard ''")]
    [InlineData("nowhere", "the yards are ")]
    public void A_name_that_is_no_yard_is_refused_with_the_yards_there_are(string name, string message)
    {
        Assert.Null(StageYards.Open(name, null, out var error));
        Assert.Contains(message, error);
        Assert.Equal(StageLibrary.DefaultRoot, StageLibrary.Root);
    }

    [Fact]
    public void A_yard_without_a_stage_for_the_mode_asked_says_so()
    {
        Assert.Null(StageYards.Open("basics", GameModes.Killer, out var error));
        Assert.Equal("yard 'basics' has no killer stage", error);
    }
}
