using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

// What the camera reads from the level controller: the stage's end point and arrow, the
// Killer enemies, the rope, the tutorial flag.
public sealed partial class CameraController
{
    private Transform? LevelEndPoint()
    {
        // pending: return GameManager.Instance?.selectedLevel?.endPoint?.Transform;
        return null;
    }

    private void PlaceInstructionArrow(Transform end)
    {
        // pending: GameManager.instructionArrow placed at the end point (stage indices 25 and 26 turned and nudged), shown and recorded.
    }

    private Transform? FarthestLivingEnemy()
    {
        // pending: the living enemy of GameManager.allEnemies farthest from startPos (first found wins a tie).
        return null;
    }

    private void ShowEnemyArrows()
    {
        // pending: every living enemy's instruction arrow gets its local angle, is shown and recorded.
    }

    private bool RiderHoldsRope()
    {
        // pending: return GameManager.Instance?.attachedToRope ?? false;
        return false;
    }

    private bool RopeShown()
    {
        // pending: return GameManager.Instance?.rope?.ActiveSelf ?? false;
        return false;
    }

    private bool IsTutorialLevel()
    {
        // pending: return GameManager.Instance?.isTutorial ?? false;
        return false;
    }
}
