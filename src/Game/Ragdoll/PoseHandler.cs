using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The start pose switcher of the Dismount ragdoll: lays the parts out in the chosen pose at
/// the level's start point and decides which body takes the launch impulse.
/// </summary>
public sealed class PoseHandler : Component
{
    /// <summary>Parts turned by a pose, in the order they are set.</summary>
    private static readonly (string Part, int Vector)[] PoseParts =
    {
        ("head", 1), ("bodyLower", 4), ("bodyUpper1", 3), ("bodyUpper2", 2), ("armUpperFar", 5), ("armUpperClose", 7),
        ("legUpperFar", 9), ("legUpperClose", 11), ("armLowerFar", 6), ("armLowerClose", 8), ("legLowerFar", 10),
        ("legLowerClose", 12), ("footFar", 13), ("footClose", 14),
    };

    /// <summary>The launch-direction arrow shown at the body that will be pushed.</summary>
    public GameObject? arrow;
    public StickmanPose[] allPose = Array.Empty<StickmanPose>();
    public CharacterScript? characterScript;
    /// <summary>Layout references kept with the figure; nothing reads them.</summary>
    public Stunt? origLocalPositions;
    public Stunt? origScale;
    public Rigidbody? partToAddForce;
    /// <summary>Not used.</summary>
    public hurtStick[] hurtSticks = Array.Empty<hurtStick>();
    public int totalNumberOfPose = 9;
    public int currentPose;
    public bool firstTime = true;

    private Link<IRagdollLevel> _level;
    private Link<IRagdollTime> _time;

    public Rigidbody? PartToAddForce => partToAddForce;
    public int CurrentPose => currentPose;

    protected override void Start()
    {
        characterScript = GetComponent<CharacterScript>();
        totalNumberOfPose = allPose.Length;
        ChangePose(0);
    }

    /// <summary>Steps the pose by <paramref name="_value"/>, wrapping past either end, and lays it out.</summary>
    public void ChangePose(int _value)
    {
        if (totalNumberOfPose <= 0 || allPose.Length == 0) return;
        currentPose += _value;
        if (currentPose >= totalNumberOfPose) currentPose = 0;
        if (currentPose < 0) currentPose = totalNumberOfPose - 1;
        if (currentPose >= allPose.Length) currentPose = allPose.Length - 1;

        var data = GameData.Instance;
        var parts = characterScript?.bodyParts;
        int selected = data.SelectedObject;
        if (selected != 0) partToAddForce = parts?.bodyLower?.GetComponent<Rigidbody>();
        else if (currentPose > 7) partToAddForce = GetComponent<Rigidbody>();
        else partToAddForce = parts?.main?.GetComponent<Rigidbody>();

        var pose = allPose[currentPose];
        var m = pose.mainBody;
        if (_level.Get(World)?.StartPoint is Vector3 s)
        {
            var parent = Transform.Parent;
            if (selected != 0)
            {
                // The vehicle says where its rider's footing sits.
                if (parent != null) parent.LocalPosition = VehiclesManager.MountFor(parent, selected, s);
                Transform.LocalPosition = new Vector3(m.X, m.Y, 0f);
            }
            else Transform.Position = s + new Vector3(m.X, m.Y, 0f);
        }
        Transform.Rotation = m.Z;

        if (parts != null)
        {
            foreach (var (part, index) in PoseParts)
            {
                var t = parts[part]?.Transform;
                if (t != null) t.LocalRotation = pose.Vector(index).Z;
            }
            foreach (var (part, index) in PoseParts)
            {
                var t = parts[part]?.Transform;
                var v = pose.Vector(index);
                if (t != null) t.LocalPosition = new Vector3(v.X, v.Y, 0f);
            }
        }

        if (arrow != null)
        {
            // The arrow shows the figure's tilt. It rides on the figure here, so the handler's
            // rotation is given to it in world terms; as a local rotation under the turned
            // handler it would be counted twice and point backwards for the lying poses.
            arrow.Transform.Rotation = Transform.Rotation;
            if (partToAddForce != null) arrow.Transform.Position = partToAddForce.Transform.Position;
        }

        if (!firstTime) _time.Get(World)?.ZoomInOutShort();
        firstTime = false;
    }
}
