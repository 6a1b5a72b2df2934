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
    public CharacterScript[] enemies = [];
    public Hurdle[] hurdles = [];
    public int origVelocityIteration;
    public int origPositionIteration;

    /// <summary>The file this stage was built from; null for a stage that cannot be played.</summary>
    public StageFile? stageFile;
    /// <summary>The stage has no file yet: the list shows it as coming soon.</summary>
    public bool unavailable;
    /// <summary>Why the stage's file was refused by the loader; picking the stage shows it. Null for a playable stage.</summary>
    public string? loadError;

    /// <summary>The stage can be started: it has a file and the file passed its checks.</summary>
    public bool Playable => !unavailable && loadError == null;

    /// <summary>
    /// Height below which a body has fallen out of the stage. A throw that leaves the stage would
    /// otherwise fall for ever and never come to rest, so the rest check stops watching such bodies.
    /// </summary>
    public float fallLimit = float.NegativeInfinity;

    private bool raisedIterations;

    public CharacterScript[] Enemies => enemies;
    public Hurdle[] Hurdles => hurdles;

    protected override void Start()
    {
        if (!Playable) return;
        var gm = GameManager.Instance;
        if (GameData.Instance.GameMode == GameModes.Killer && gm != null)
        {
            var found = new List<CharacterScript>();
            GameObject.GetComponentsInChildren(found);
            enemies = found.ToArray();
            foreach (var enemy in enemies)
            {
                gm.allEnemies.Add(enemy);
                var lower = enemy.bodyParts?.bodyLower?.GetComponent<Rigidbody>();
                if (lower != null) gm.allRigidbodiesNeedsToStop.Add(lower);
            }
            var hazards = new List<Hurdle>();
            GameObject.GetComponentsInChildren(hazards);
            hurdles = hazards.ToArray();
            // A fire hanging from a body burns on until that body rests: the throw waits for it too.
            foreach (var hurdle in hurdles)
            {
                if (hurdle.hurdleType != HurdleType.Fire) continue;
                var holder = hurdle.Transform.Parent?.GameObject.GetComponent<Rigidbody>();
                if (holder != null) gm.allRigidbodiesNeedsToStop.Add(holder);
            }
            gm.SetTotalEnemiesAndLifes(enemies.Length);
        }

        var physics = World.Physics;
        origVelocityIteration = physics.VelocityIterations;
        origPositionIteration = physics.PositionIterations;
        if (highPerformance)
        {
            physics.VelocityIterations = origVelocityIteration + 20;
            physics.PositionIterations = origPositionIteration + 20;
            raisedIterations = true;
        }
    }

    protected override void OnDisable() => RestoreIterations();

    protected override void OnDestroy() => RestoreIterations();

    private void RestoreIterations()
    {
        if (!raisedIterations) return;
        raisedIterations = false;
        World.Physics.VelocityIterations = origVelocityIteration;
        World.Physics.PositionIterations = origPositionIteration;
    }
}
