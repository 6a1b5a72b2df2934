using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The record of one stage, on the stage's own scene object. It wakes when the stage is
/// shown: in Killer it registers the stage's enemies with the level controller; a stage that
/// needs an exact solver raises the iteration counts while it is shown.
/// </summary>
public sealed class LevelData : Component
{
    public GameObject? startPoint;
    public GameObject? endPoint;
    public Transform? ropePosition;
    public Transform? hookPosition;
    public Sprite? levelScreenShot;
    public bool highPerformance;
    public int stuntNeeded;
    public string levelName = "";
    public int levelPrice;
    // pending: public CharacterScript[] enemies = [];  (the stickman controller is landing)
    // pending: public Hurdle[] hurdles = [];  (hazards land with their own issue)
    public int origVelocityIteration;
    public int origPositionIteration;

    /// <summary>The file this stage was built from; null for a stage that cannot be played.</summary>
    public StageFile? stageFile;
    /// <summary>The stage has no playable file: not made yet, or refused by the loader.</summary>
    public bool unavailable;
    /// <summary>Why the stage's file was refused; null when it is simply not made yet.</summary>
    public string? loadError;

    private bool raisedIterations;

    // pending: public CharacterScript[] Enemies => enemies;

    protected override void Start()
    {
        if (unavailable) return;
        // pending: var gm = GameManager.Instance;
        // pending: if (GameData.Instance.GameMode == 2 && gm != null)
        // pending: {
        // pending: var found = new List<CharacterScript>();
        // pending: GameObject.GetComponentsInChildren(found);
        // pending: enemies = found.ToArray();
        // pending: foreach (var enemy in enemies)
        // pending: {
        // pending: gm.allEnemies.Add(enemy);
        // pending: var lower = enemy.bodyParts?.bodyLower?.GetComponent<Rigidbody>();
        // pending: if (lower != null) gm.allRigidbodiesNeedsToStop.Add(lower);
        // pending: }
        // pending: // pending: fire hazards hanging from a body (Hurdle, type Fire) add their parent's body to the watched list.
        // pending: gm.SetTotalEnemiesAndLifes(enemies.Length);
        // pending: }

        // pending: var physics = World.Physics;
        // pending: origVelocityIteration = physics.VelocityIterations;
        // pending: origPositionIteration = physics.PositionIterations;
        // pending: if (highPerformance)
        // pending: {
        // pending: physics.VelocityIterations = origVelocityIteration + 20;
        // pending: physics.PositionIterations = origPositionIteration + 20;
        // pending: raisedIterations = true;
        // pending: }
    }

    protected override void OnDisable() => RestoreIterations();

    protected override void OnDestroy() => RestoreIterations();

    private void RestoreIterations()
    {
        if (!raisedIterations) return;
        raisedIterations = false;
        // pending: World.Physics.VelocityIterations = origVelocityIteration;
        // pending: World.Physics.PositionIterations = origPositionIteration;
    }
}
