using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// Everything needed to play a mode scene's run again from its first frame: the stage, the seed
/// the scene started with, the profile's choices and the clock's phase at that moment, the real
/// time of every frame, and each input with the frame it fell on. The same world fed the same
/// frames and inputs makes the same run, so a replay is the run itself, not a film of it.
/// </summary>
public sealed class ThrowRecording
{
    public int Mode { get; set; }
    /// <summary>Stage index, 0-based.</summary>
    public int Stage { get; set; }
    public int Seed { get; set; }
    /// <summary>Random samples drawn after the seed when the scene started.</summary>
    public long Draws { get; set; }
    public ReplaySetup Setup { get; set; }
    public ClockPhase Clock { get; set; }
    public List<FrameRun> Frames { get; } = new();
    public List<ThrowInput> Inputs { get; } = new();
    /// <summary>Frames recorded; the result showed in the last of them.</summary>
    public int FrameCount { get; set; }
    /// <summary>First frame a viewer is shown: shortly before the last throw's ring press.</summary>
    public int ViewStart { get; set; }
    /// <summary>Hash of every body's position and rotation when the result showed.</summary>
    public ulong FinalHash { get; set; }
    /// <summary>The bodies themselves, for the log of a replay that comes out different (not saved).</summary>
    public Vector3[] FinalBodies { get; set; } = [];
    /// <summary>Hash of the stage's file when the run was made.</summary>
    public string StageHash { get; set; } = "";

    /// <summary>Real time of frame <paramref name="frame"/>.</summary>
    public float DeltaOf(int frame, ref int run, ref int start)
    {
        while (run < Frames.Count && frame >= start + Frames[run].Count)
        {
            start += Frames[run].Count;
            run++;
        }
        return run < Frames.Count ? Frames[run].Delta : 0f;
    }

    /// <summary>Seconds of real time from frame <paramref name="from"/> to frame <paramref name="to"/>.</summary>
    public float Seconds(int from, int to)
    {
        double s = 0;
        int start = 0;
        foreach (var r in Frames)
        {
            int a = Math.Max(from, start), b = Math.Min(to, start + r.Count);
            if (b > a) s += (double)r.Delta * (b - a);
            start += r.Count;
        }
        return (float)s;
    }

    /// <summary>Hash of the bodies as the probe lists them: position and rotation, bit for bit, in creation order.</summary>
    public static ulong Hash(IReadOnlyList<Vector3> bodies)
    {
        ulong h = 14695981039346656037UL;
        foreach (var b in bodies)
        {
            h = Mix(h, BitConverter.SingleToUInt32Bits(b.X));
            h = Mix(h, BitConverter.SingleToUInt32Bits(b.Y));
            h = Mix(h, BitConverter.SingleToUInt32Bits(b.Z));
        }
        return h;
    }

    private static ulong Mix(ulong h, uint v)
    {
        for (int i = 0; i < 4; i++)
        {
            h ^= (v >> (8 * i)) & 0xFF;
            h *= 1099511628211UL;
        }
        return h;
    }

    /// <summary>Every body of the world: position and rotation, in creation order.</summary>
    public static Vector3[] Bodies(World world)
    {
        var list = new List<Rigidbody>();
        world.FindObjectsOfType(list);
        var result = new Vector3[list.Count];
        for (int i = 0; i < list.Count; i++) result[i] = new Vector3(list[i].Position, list[i].Rotation);
        return result;
    }
}

/// <summary>
/// What the run started from outside the scene: the profile's choices for the stage and the
/// game's few statics that outlive a scene. A replay puts all of them back before its first frame.
/// </summary>
public record struct ReplaySetup
{
    public bool AutoStart;
    public bool LastFailed;
    public int SelectedStunt;
    public int SelectedObject;
    public int Character;
    public int[] OwnedStunts;
    /// <summary>The lesson flags: parkour, killer, first Dismount play, stunt, swing, stunt purchase.</summary>
    public int[] Lessons;
    public bool CanPlaySound;
    public bool Weak;
    public int BonesBroken;
    public int BoneBreakCash;
    public int AssignedSkin;
    public int BoneBreakScore;
    public int VehicleBreakingScore;
    public bool AchievementCheck;
    public float CameraSize;

    public static ReplaySetup Take(GameData data) => new()
    {
        AutoStart = data.CanAutoStartLevel,
        LastFailed = data.WasLastLevelFailed,
        SelectedStunt = data.SelectedStunt,
        SelectedObject = data.SelectedObject,
        Character = data.Character,
        OwnedStunts = (int[])data.Stunts.Clone(),
        Lessons = [data.TutorialParkour, data.TutorialKiller, data.IsFirstPlay, data.TutorialStunt, data.TutorialSwing, data.TutorialPurchaseStunt],
        CanPlaySound = hurtStick.canPlaySound,
        Weak = hurtStick.weak,
        BonesBroken = hurtStick.boneBeaking,
        BoneBreakCash = hurtStick.boneBreakCash,
        AssignedSkin = CharacterScript._assaginedSkin,
        BoneBreakScore = DismountLevelEnd.boneBreakScore,
        VehicleBreakingScore = DismountLevelEnd.vehicleBreakingScore,
        AchievementCheck = UIController.AchievemnetCheck,
        CameraSize = TimeManager.origCamSize,
    };

    /// <summary>Puts the setup back: into <paramref name="data"/>, which must be a replay's own record, and into the statics.</summary>
    public readonly void Apply(GameData data, int mode, int stage)
    {
        if (data.GameMode != mode) data.GameMode = mode;
        data.CurrentLevel = stage;
        data.CanAutoStartLevel = AutoStart;
        data.WasLastLevelFailed = LastFailed;
        for (int i = 0; i < OwnedStunts.Length && i < data.Stunts.Length; i++)
            if (OwnedStunts[i] == 1 && data.Stunts[i] != 1) data.Stunts = [i];
        data.SelectedStunt = SelectedStunt;
        data.SelectedObject = SelectedObject;
        data.Character = Character;
        if (Lessons is { Length: 6 } l)
        {
            data.TutorialParkour = l[0];
            data.TutorialKiller = l[1];
            data.IsFirstPlay = l[2];
            data.TutorialStunt = l[3];
            data.TutorialSwing = l[4];
            data.TutorialPurchaseStunt = l[5];
        }
        hurtStick.canPlaySound = CanPlaySound;
        hurtStick.weak = Weak;
        hurtStick.boneBeaking = BonesBroken;
        hurtStick.boneBreakCash = BoneBreakCash;
        CharacterScript._assaginedSkin = AssignedSkin;
        DismountLevelEnd.boneBreakScore = BoneBreakScore;
        DismountLevelEnd.vehicleBreakingScore = VehicleBreakingScore;
        UIController.AchievemnetCheck = AchievementCheck;
        TimeManager.origCamSize = CameraSize;
    }
}
