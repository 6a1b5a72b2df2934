using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

// The Killer "-1" animations: a broken heart rises from the stickman that lost its life, and
// its "-1" flies into the HUD counter, which then shows the new count.
public sealed partial class UIController
{
    /// <summary>Height of the "-1" in metres; the scene's view is some tens of metres wide.</summary>
    public float minusOneFontSize = 0.8f;

    private readonly List<EnemyCount> enemyMarkers = new();

    public void SubtractLife()
    {
        var cs = SceneControllers.Level(World)?.characterScript;
        var heart = cs?.brokenHeartAnimation;
        if (heart == null || heart.IsDestroyed) PlayerMinusOneDone();
        // Two kills in one throw use one throw: a "-1" already on its way is not started again.
        else if (!heart.ActiveSelf) PlayMinusOne(heart, cs!.Transform, txt_life, PlayerMinusOneDone);
        SubtractEnemyLife();
    }

    private void PlayerMinusOneDone()
    {
        var level = SceneControllers.Level(World);
        if (level == null) return;
        SetLifeText(level.life);
        CounterPulse.Play(txt_life);
        // The offer itself checks that the throws are used up and the stage undecided.
        if (level.life == 0) Schedule(nameof(ShowKillerLevelWatchAdGetLife), ExtraThrowOfferDelay, ShowKillerLevelWatchAdGetLife);
    }

    public void SubtractEnemyLife()
    {
        enemyMarkers.Clear();
        World.FindObjectsOfType(enemyMarkers);
        foreach (var marker in enemyMarkers)
        {
            var cs = marker.GetComponent<CharacterScript>();
            if (cs == null || !cs.isDead) continue;
            // Each dead enemy loses its life once, however many kills the throw makes after it.
            if (marker.counted) continue;
            marker.counted = true;
            if (cs.brokenHeartAnimation != null) PlayMinusOne(cs.brokenHeartAnimation, cs.Transform, txt_enemy, EnemyMinusOneDone);
            else EnemyMinusOneDone();
        }
    }

    private void EnemyMinusOneDone()
    {
        var level = SceneControllers.Level(World);
        if (level == null) return;
        SetEnemiesText(level.totalEnemies);
        CounterPulse.Play(txt_enemy);
    }

    /// <summary>
    /// Runs one "-1": the effect stands upright at the figure, leaves its parent and rises 2 m in
    /// 0.25 s; its label then fades in and flies to where <paramref name="counter"/> sits on
    /// screen in 1 s; at the end everything goes back and <paramref name="done"/> runs.
    /// </summary>
    public void PlayMinusOne(GameObject effect, Transform figure, Text? counter, Action done)
    {
        if (effect == null || effect.IsDestroyed) { done(); return; }
        var tr = effect.Transform;
        var parent = tr.Parent;
        tr.LocalPosition = Vector3.Zero;
        tr.LocalRotation = -figure.Rotation;
        tr.SetParent(null, true);
        effect.SetActive(true);
        var label = effect.GetComponentInChildren<WorldText>(true);
        if (label != null) label.FontSize = minusOneFontSize;

        tr.TweenPositionY(tr.Position.Y + 2f, 0.25f).SetEase(Ease.Linear).OnComplete(() =>
        {
            if (label == null || counter == null)
            {
                FinishMinusOne(effect, parent, label);
                done();
                return;
            }
            label.TweenFade(1f, 0.1f);
            var goal = CounterWorldPoint(counter, label.Transform.Position.Z) ?? label.Transform.Position;
            label.Transform.TweenPosition(goal, 1f).OnComplete(() =>
            {
                FinishMinusOne(effect, parent, label);
                done();
            });
        });
    }

    private void FinishMinusOne(GameObject effect, Transform? parent, WorldText? label)
    {
        if (effect.IsDestroyed) return;
        effect.SetActive(false);
        if (parent != null && !parent.GameObject.IsDestroyed) effect.Transform.SetParent(parent, false);
        else
        {
            // Its figure was cleared away while the "-1" flew (a Killer replay); the effect goes with it.
            World.Destroy(effect);
            return;
        }
        if (label == null) return;
        var c = label.Color;
        label.Color = new Color(c.R, c.G, c.B, (byte)0);
        label.Transform.LocalPosition = Vector3.Zero;
    }

    /// <summary>The point on the plane at depth <paramref name="z"/> that shows under a HUD label.</summary>
    private Vector3? CounterWorldPoint(Text counter, float z)
    {
        var cam = World.FindObjectOfType<CameraController>()?.Camera ?? World.FindObjectOfType<Camera>();
        if (cam == null) return null;
        return cam.ScreenToPlane(counter.RectTransform.ScreenCenter, z);
    }
}
