using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// Lays out the lessons over the HUD: one dimmed overlay per lesson with a pulsing caption (the
/// widget being taught is lifted onto it while the lesson runs), the achievement hint, the HUD
/// buttons the first Dismount run locks, and the bindings that end the rope and stunt lessons.
/// </summary>
public static class TutorialLayout
{
    public static void Build(UIController ui, Transform root)
    {
        // Overlays draw over the HUD and under the result panels and messages.
        int under = ui.panel_levelComplete != null ? ui.panel_levelComplete.Transform.GetSiblingIndex() : root.ChildCount;
        ui.panel_tutorialPower = Overlay(root, "TutorialPower", "HOLD THE RING TO POWER UP",
            GameData.Instance.GameMode == SceneIndex.Killer ? EnemyCount.KillRule : "Let go when it is full enough, or wait for it.", under);
        ui.panel_tutorialDirection = Overlay(root, "TutorialDirection", "AIM HIGHER", "Hold the arrow to turn the jump upwards.", under + 1);
        ui.panel_tutorialSwing = Overlay(root, "TutorialSwing", "SWING!", "Tap the arrows to swing on the rope.", under + 2);
        ui.panel_tutorialReleaseRope = Overlay(root, "TutorialReleaseRope", "LET GO!", "Tap to let go of the rope and fly on.", under + 3);
        ui.panel_tutorialStunt = Overlay(root, "TutorialStunt", "STUNT TIME", "Tap to strike your stunt in mid-air.", under + 4);
        ui.panel_tutorialAchievement = AchievementHint(root, under + 5);
        ui.panel_tutorialPurchaseStunt = Overlay(root, "TutorialPurchaseStunt", "THIS STAGE NEEDS A STUNT", "Buy it here, then pick it for your jump.", under + 6);

        ui.gamePlayTutorail = LockedInFirstDismount(ui);
        BindLessonEnds(ui);
        ui.GameObject.AddComponent<StuntLessonCue>(c => c.ui = ui);
    }

    private static GameObject Overlay(Transform root, string name, string title, string line, int sibling)
    {
        var dim = LevelUiLayout.Backdrop(root, name);
        dim.Transform.SetSiblingIndex(sibling);
        var card = Widgets.Panel(dim.Transform, "Caption", Color.White, HudArt.Card, Anchor.Top, new Vector2(0f, -170f), new Vector2(1000f, 190f));
        card.RaycastTarget = false;
        LevelUiLayout.Label(card.Transform, "Title", title, 60, Anchor.Top, new Vector2(0f, -20f), new Vector2(940f, 84f), HudArt.Gold);
        LevelUiLayout.Label(card.Transform, "Line", line, 36, Anchor.Bottom, new Vector2(0f, 26f), new Vector2(940f, 56f), HudArt.TextLight, bold: false);
        Pulse(card.GameObject);
        dim.GameObject.SetActive(false);
        return dim.GameObject;
    }

    /// <summary>A gentle grow-and-shrink that runs in real time, since the lessons freeze the game.</summary>
    private static void Pulse(GameObject go)
    {
        go.AddComponent<TweenAnimation>(t =>
        {
            t.Kind = TweenAnimationKind.Custom;
            t.Build = a => a.GameObject.GetComponent<RectTransform>()!.TweenScale(1.04f, 0.6f);
            t.Ease = Ease.InOutQuad;
            t.Loops = -1;
            t.LoopType = LoopType.Yoyo;
            t.Realtime = true;
            t.RestartOnEnable = true;
        });
    }

    private static GameObject AchievementHint(Transform root, int sibling)
    {
        var banner = Widgets.Panel(root, "TutorialAchievement", Color.White, HudArt.Card, Anchor.Top, new Vector2(0f, -160f), new Vector2(820f, 170f));
        banner.Transform.SetSiblingIndex(sibling);
        Widgets.Image(banner.Transform, "Trophy", HudArt.Trophy, Anchor.Left, new Vector2(30f, 0f), new Vector2(110f, 110f)).RaycastTarget = false;
        LevelUiLayout.Label(banner.Transform, "Title", "ACHIEVEMENT READY", 48, Anchor.TopLeft, new Vector2(170f, -20f), new Vector2(620f, 70f), HudArt.Gold, Alignment.MiddleLeft);
        LevelUiLayout.Label(banner.Transform, "Line", "Open the trophy to claim your reward.", 32, Anchor.BottomLeft, new Vector2(170f, 24f), new Vector2(620f, 56f),
            HudArt.TextLight, Alignment.MiddleLeft, bold: false);
        var close = banner.GameObject.AddComponent<Button>(b => b.TargetGraphic = banner);
        close.OnClick.AddListener(() => banner.GameObject.SetActive(false));
        banner.GameObject.SetActive(false);
        return banner.GameObject;
    }

    /// <summary>The first Dismount run teaches the launch alone: every other HUD button waits.</summary>
    private static Button[] LockedInFirstDismount(UIController ui)
    {
        if (ui.panel_gamePlay == null) return [];
        var all = ui.panel_gamePlay.GetComponentsInChildren<Button>(includeInactive: true);
        var kept = new List<Button>(all.Length);
        foreach (var b in all)
        {
            var go = b.GameObject;
            if (ui.startButton != null && go == ui.startButton.GameObject) continue;
            if (go == ui.releaseButton || go == ui.buttonPerformStunt) continue;
            kept.Add(b);
        }
        return kept.ToArray();
    }

    private static void BindLessonEnds(UIController ui)
    {
        // The swing lesson ends when the player lets go of a direction button on its overlay.
        foreach (var button in new[] { ui.rotateLeft, ui.rotateRight })
        {
            var events = button?.GameObject.GetComponent<PointerEvents>();
            events?.Up.AddListener(_ =>
            {
                if (ui.panel_tutorialSwing != null && ui.panel_tutorialSwing.ActiveSelf) ui.TutorialSwingEnd();
            });
        }
        // The release lesson ends with the release itself.
        var release = ui.releaseButton?.GetComponent<Button>();
        release?.OnClick.AddListener(() =>
        {
            if (ui.panel_tutorialReleaseRope != null && ui.panel_tutorialReleaseRope.ActiveSelf) ui.TutorialRopeReleaseEnd();
        });
    }
}
