/*
 * Runs the sandbox scene without a window, once per layout and once under keyboard control.
 * RagdollWorld supplies a fresh profile and the host; the test registers the scene with a layout
 * name, loads it at once, steps the host and then inspects the objects found in the world.
 */
using Ragbones.Engine;

namespace Ragbones.Game.Tests;

[Collection(RagdollCollection.Name)]
public sealed class SandboxTests
{
    [Theory]
    [InlineData("play")]
    [InlineData("skins")]
    [InlineData("poses")]
    [InlineData("stunts")]
    [InlineData("stunt4")]
    [InlineData("crash")]
    public void Every_layout_runs_headless(string layout)
    {
        var w = new RagdollWorld();
        w.World.RegisterScene(SceneIndex.Sandbox, SandboxScene.Name, world => SandboxScene.Build(world, layout));
        w.World.LoadSceneNow(SceneIndex.Sandbox);
        w.Host.StepSeconds(3f);

        var stickmen = w.World.FindObjectsOfType<CharacterScript>();
        switch (layout)
        {
            // The standing figure must break nothing on its own; the crash layout below is the
            // opposite case.
            case "play": Assert.Single(stickmen); Assert.Equal(0, hurtStick.boneBeaking); break;
            case "crash": Assert.True(hurtStick.boneBeaking > 0, "the crash breaks bones"); break;
            case "poses": Assert.Equal(9, stickmen.Length); break;
            // Sorted first, because the check is that stunts 1 to 5 are each performed once,
            // whatever order the search returns.
            case "stunts": Assert.Equal(new[] { 1, 2, 3, 4, 5 }, stickmen.Select(s => s.stuntPerforming).Order()); break;
            case "stunt4": Assert.Equal(4, Assert.Single(stickmen).stuntPerforming); break;
            case "skins": Assert.Equal(10, w.World.FindObjectsOfType<StickmanAnimatedScript>().Length); break;
        }
    }

    [Fact]
    public void Keys_launch_the_figure_and_pick_a_stunt()
    {
        var w = new RagdollWorld();
        w.World.RegisterScene(SceneIndex.Sandbox, SandboxScene.Name, world => SandboxScene.Build(world, "play"));
        w.World.LoadSceneNow(SceneIndex.Sandbox);
        // Gives the scene a few frames to start before any key arrives.
        w.Host.Step(5);
        var controller = w.World.FindObjectOfType<SandboxController>()!;
        // The stunt key gets a frame of its own and is released before Space, so the choice is
        // already in the profile when the launch reads it.
        w.World.Input.PressKey(Microsoft.Xna.Framework.Input.Keys.D1);
        w.Host.Step();
        w.World.Input.ReleaseKey(Microsoft.Xna.Framework.Input.Keys.D1);
        w.World.Input.PressKey(Microsoft.Xna.Framework.Input.Keys.Space);
        w.Host.Step();
        Assert.True(controller.jumped);
        Assert.Equal(1, w.Data.SelectedStunt);
        Assert.Equal(1, w.World.FindObjectOfType<CharacterScript>()!.stuntPerforming);
    }
}
