using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The level camera: plays the intro that shows the goal and the whole stage, then frames the
/// stickman together with its goal, a checkpoint or hazards by standing far enough back that
/// all of them fit, easing towards that framing every frame.
/// </summary>
public sealed partial class CameraController : Component
{
    /// <summary>Tween identifiers other code cancels: the checkpoint framing move, the zoom onto the stickman, the intro.</summary>
    public const int CheckpointMoveTweenId = 5;
    public const int ZoomOnCharacterTweenId = 6;
    public const int IntroTweenId = 10;

    public Vector3 offset;
    public bool canFollow;
    public Vector3 startPos;
    public Transform? currentCharacter;
    public Transform? destination;
    public List<GameObject> allInstructionArrow = new();
    public Vector3 tempPos;
    public Ease ease = Ease.InOutSine;
    public float timeForAnimation = 3f;
    public float delayBeforeAnimation = 1f;
    public bool atCheckPoint;
    public bool canLowerFromTop;
    public float camMoveSpeed = 50f;
    public float test;
    public Transform? checkPoint;
    // pending: public Hurdle[] hurdles = [];  (hazards land with their own issue)
    public List<Transform> targets = new();
    public float orig_padding = 5f;
    public float padding = 5f;
    public float closePadding = 3f;
    public float widthMultiplier = 0.43f;
    public Camera? _camera;

    public bool CanFollow { get => canFollow; set => canFollow = value; }
    public Vector3 StartPos { get => startPos; set => startPos = value; }
    public Transform? CheckPoint { get => checkPoint; set => checkPoint = value; }
    public Camera? Camera { get => _camera; set => _camera = value; }

    public void StartCamera(bool _fromReplayKiller) { }

    public void Skip() { }

    public void ChangeThisTargetTo(Transform old, Transform @new) { }

    public void CanIncludeCheckPointInCamera(bool include) { }

    public void RemoveCheckPoint() { }

    public void RemoveAllInstructionArrow() { }

    public void ResetOffset() => canFollow = true;

    public void ToggleToLookLevel() { }

    public void ZoomInOnCharacter(float _time) { }

    public void MoveToNextCheckpoint() { }

    public Vector3 GetEndPoint(Transform _destination) => tempPos;

    public Vector3 GetTargetPositions() => tempPos;

    public TargetBox FindBounds() => default;
}
