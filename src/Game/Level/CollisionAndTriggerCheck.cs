using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// One trigger and contact component whose role follows its object's tag: the finish flag
/// ("Finish"), the hook's start ("attach") and end ("endline"), a vehicle body that clatters
/// ("vehicle"); inside an enemy it relaxes the enemy's joints when the player touches it.
/// </summary>
public sealed class CollisionAndTriggerCheck : Component
{
    public const string LevelCompleteAnimationAddress = "LevelCompleteAnimation";

    public bool isEnemy;
    /// <summary>True once the flag has fired.</summary>
    public bool NotTriggered;
    public CharacterScript? CS;

    private static bool IsPlayer(GameObject go) => go.CompareTag("Player") || go.Transform.Root.GameObject.CompareTag("Player");

    public override void OnTriggerEnter(Collider other)
    {
        if (CompareTag("Finish")) FinishEntered(other);
        else if (CompareTag("attach")) HookTriggerEntered(other);
    }

    private void FinishEntered(Collider other)
    {
        var data = GameData.Instance;
        if (!IsPlayer(other.GameObject) || data.IsLevelComplete || NotTriggered) return;
        var gm = GameManager.Instance;
        int mode = data.GameMode;
        if (mode == GameModes.Dismount) gm?.FlagLevel();
        NotTriggered = true;

        var player = gm?.characterScript;
        if (player != null && !player.isLimitReset)
        {
            player.canDoStunt = false;
            player.ResetJointLimits();
        }

        World.Tweens.UseSmoothDeltaTime = true;
        var flagAnimation = GameObject.GetComponentInChildren<TweenAnimation>(true);
        if (flagAnimation != null)
        {
            data.FlagAnimation = flagAnimation;
            flagAnimation.Play();
        }

        if (mode != GameModes.Dismount)
        {
            gm?.LevelComplete(4f);
            ShowLevelCompleteEffect();
            return;
        }
        if (gm?.DismountLevelObjective is not DismountLevelObjective objective) return;
        if (objective.IsFlagLevel)
        {
            gm.ReachedFlag = true;
            ShowLevelCompleteEffect();
        }
        else gm.CheckDismountObjective();
    }

    private void ShowLevelCompleteEffect()
    {
        var handle = World.Assets.LoadAsync<Prefab>(LevelCompleteAnimationAddress);
        var at = Transform.Position;
        handle.Completed += h =>
        {
            if (h.Status == AssetStatus.Succeeded && h.Result != null)
            {
                // The effect keeps the rotation its template was made with.
                var effect = World.Instantiate(h.Result);
                effect.Transform.Position = at;
            }
            h.Release();
        };
    }

    private void HookTriggerEntered(Collider other)
    {
        if (!other.Transform.Root.GameObject.CompareTag("Player") || other.GetComponent<Attach>() == null) return;
        // The hook this trigger belongs to, else the scene's.
        var hook = GetComponentInParent<HookScript>() ?? GameManager.Instance?.hook?.GetComponentInChildren<HookScript>(true);
        hook?.MoveHook();
        // Once only: the trigger goes off with its first hand.
        var own = GetComponent<Collider>();
        if (own != null) own.Enabled = false;
    }

    public override void OnCollisionEnter(Collision collision)
    {
        var other = collision.GameObject;
        if (CompareTag("vehicle"))
        {
            if (!other.Transform.Root.GameObject.CompareTag("Player")) SoundController.Instance?.PlayCartHitSound();
            return;
        }
        if (CompareTag("endline"))
        {
            if (other.CompareTag("hook")) other.GetComponentInParent<HookScript>()?.StopHook();
            return;
        }
        if (isEnemy && CS != null && other.Transform.Root.GameObject.CompareTag("Player") && !CS.isLimitReset)
        {
            CS.TurnCanResetLimitsOn();
            CS.ResetJointLimits();
        }
    }
}
