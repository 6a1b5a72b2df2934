/*
 * Checks that a scene change waits for the end of the frame, replaces the old scene's objects and
 * spares persistent ones. Registered builders run only on loading, and stepping the host carries
 * out a requested load.
 */
using Ragbones.Engine;

namespace Ragbones.Engine.Tests.Scene;

public class SceneLoadTests
{
    [Fact]
    public void Loading_a_scene_happens_at_end_of_frame_and_spares_persistent_objects()
    {
        var host = new HeadlessHost();
        var w = host.World;
        int builds = 0;
        w.RegisterScene(0, "menu", world => world.CreateObject("menu-root"));
        w.RegisterScene(1, "level", world => { builds++; world.CreateObject("level-root"); });
        // Loads at once, without a step, so that menu-root can be found below.
        w.LoadSceneNow(0);
        var keeper = w.CreateObject("keeper");
        var keeperChild = w.CreateObject("keeper-child", keeper.Transform);
        w.DontDestroyOnLoad(keeperChild); // marks the root
        var menu = w.Find("menu-root")!;

        w.LoadScene(1);
        Assert.Equal(0, w.ActiveSceneIndex);
        Assert.False(menu.IsDestroyed);
        host.Step();
        Assert.Equal(1, w.ActiveSceneIndex);
        Assert.True(menu.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        Assert.False(keeperChild.IsDestroyed);
        Assert.NotNull(w.Find("level-root"));

        w.LoadScene(1); // reload builds afresh
        host.Step();
        Assert.Equal(2, builds);
        // Exactly one root of that name means the reload removed the previous one before building
        // again.
        Assert.Single(w.Roots, r => r.Name == "level-root");
        // An unregistered index is refused at the request itself, not at the end of the frame.
        Assert.Throws<ArgumentOutOfRangeException>(() => w.LoadScene(7));
    }
}
