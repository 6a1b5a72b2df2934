using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>The coin flight of a claim: the in-level interface's and the menu's, whichever of them is in this world.</summary>
internal static class AchievementCoins
{
    /// <summary>Coins fly to <paramref name="target"/>, or to the screen's own coin when it is absent; with neither screen there, nothing flies.</summary>
    public static void Fly(World world, RectTransform? target)
    {
        SceneControllers.Interface(world)?.PlayCurrencyAnimation(target);
        var menu = MainMenu.Instance;
        if (SceneControllers.LivesIn(menu, world)) menu!.PlayCurrencyAnimation(target);
    }
}
