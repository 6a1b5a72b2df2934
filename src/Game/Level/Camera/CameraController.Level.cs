using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

// What the camera reads from the level controller: the stage's end point and arrow, the
// Killer enemies, the rope, the tutorial flag.
public sealed partial class CameraController
{
    private GameManager? Level => SceneControllers.Level(World);

    private Transform? LevelEndPoint() => Level?.selectedLevel?.endPoint?.Transform;

    private void PlaceInstructionArrow(Transform end)
    {
        var arrow = Level?.instructionArrow;
        if (arrow == null || end.ChildCount == 0) return;
        var t = arrow.Transform;
        t.Position = end.Position;
        int stage = GameData.Instance.CurrentLevel;
        if (stage == 25 || stage == 26)
        {
            // These two stages end under an overhang; the arrow points in level from above.
            t.Rotation = 0f;
            t.Position += new Vector3(0f, 0.3f, 0f);
            if (t.ChildCount > 0)
            {
                var image = t.GetChild(0);
                image.Rotation = 0f;
                image.Position += new Vector3(-1.5f, 0.1f, 0f);
            }
        }
        arrow.SetActive(true);
        if (!allInstructionArrow.Contains(arrow)) allInstructionArrow.Add(arrow);
    }

    /// <summary>The living enemy farthest from the camera's home; the first found wins a tie.</summary>
    private Transform? FarthestLivingEnemy()
    {
        var level = Level;
        if (level == null) return null;
        Transform? best = null;
        float bestDistance = -1f;
        foreach (var enemy in level.allEnemies)
        {
            if (enemy == null || enemy.IsDestroyed || enemy.isDead) continue;
            var at = EnemyPoint(enemy);
            float d = Vector3.Distance(at.Position, startPos);
            if (d > bestDistance)
            {
                bestDistance = d;
                best = at;
            }
        }
        return best;
    }

    // The root of a ragdoll stays where it was made; its lower body is where the figure is.
    private static Transform EnemyPoint(CharacterScript enemy) => enemy.bodyParts.bodyLower?.Transform ?? enemy.Transform;

    private void ShowEnemyArrows()
    {
        var level = Level;
        if (level == null) return;
        foreach (var enemy in level.allEnemies)
        {
            if (enemy == null || enemy.IsDestroyed || enemy.isDead || enemy.instructionArrow == null) continue;
            var t = enemy.instructionArrow.Transform;
            if (t.Parent != null) t.LocalRotation = t.Rotation - t.Parent.Rotation;
            enemy.instructionArrow.SetActive(true);
            if (!allInstructionArrow.Contains(enemy.instructionArrow)) allInstructionArrow.Add(enemy.instructionArrow);
        }
    }

    private bool RiderHoldsRope() => Level?.attachedToRope ?? false;

    private bool RopeShown() => Level?.rope?.ActiveSelf ?? false;

    private bool IsTutorialLevel() => Level?.isTutorial ?? false;

    private Transform? _checkedCharacter;
    private bool _characterIsRagdoll;

    // From the jump until the next throw's figure takes its place (a Killer replay), the camera
    // follows a body of the ragdoll; the running figure before the jump is no ragdoll.
    private bool FigureThrown()
    {
        if (Level?.jumped ?? false) return true;
        if (!ReferenceEquals(_checkedCharacter, currentCharacter))
        {
            _checkedCharacter = currentCharacter;
            _characterIsRagdoll = currentCharacter != null && currentCharacter.GameObject.GetComponentInParent<CharacterScript>() is { isEnemy: false } cs
                && cs.GameObject.GetComponentInChildren<hurtStick>(true) != null;
        }
        return _characterIsRagdoll;
    }
}
