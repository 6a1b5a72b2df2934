using Microsoft.Xna.Framework.Input;
using Ragbones.Engine;
using Ragbones.Game;

namespace Ragbones.Game.Tests;

/// <summary>
/// A world in which a scripted player plays a stage through the game's own controls (the ring
/// pressed and released, the aim turned, the ring tapped), after the main menu has run for a
/// while, so the replay that follows plays in a world with a past, as it does in the game.
/// </summary>
internal sealed class ReplayPlay : IDisposable
{
    /// <param name="fromList">The stage is picked from the mode's list with the pointer, not started by the scene.</param>
    public ReplayPlay(int mode, int stage, bool fromList = false)
    {
        Mode = mode;
        StageProbe.FreshProfile(mode, stage, Store);
        World = new World(seed: 7);
        Host = new HeadlessHost(World);
        GameScenes.Register(World);
        World.Services.Set<IAnalyticsSink>(Analytics);
        World.LoadSceneNow(SceneIndex.MainMenu);
        Host.Step(20);
        var data = GameData.Instance;
        data.GameMode = mode;
        data.CurrentLevel = stage - 1;
        data.CanAutoStartLevel = !fromList;
        World.LoadSceneNow(mode);
        if (!fromList) return;
        // The list slides to the stage reached; the tap waits until it stands still.
        Host.StepSeconds(0.5f);
        var grid = mode == GameModes.Dismount ? Ui.gridLayoutGroup_dismount! : Ui.gridLayoutGroup_normal!;
        World.Ui.ForceLayout();
        var at = grid.Transform.GetChild(stage - 1).GameObject.GetComponent<RectTransform>()!.ScreenCenter;
        World.Input.PressPointer(at);
        Host.Step();
        World.Input.ReleasePointer(at);
        Host.Step();
    }

    public int Mode { get; }
    public WriteLog Store { get; } = new();
    public MemoryAnalyticsSink Analytics { get; } = new();
    public World World { get; }
    public HeadlessHost Host { get; }
    public ReplaySystem Replays => ReplaySystem.Of(World);
    public GameManager Level => GameManager.Instance ?? throw new InvalidOperationException("no level controller");
    public UIController Ui => UIController.Instance ?? throw new InvalidOperationException("no interface");

    public bool StepUntil(Func<bool> done, float seconds) => Host.StepUntil(done, seconds);

    private bool ReadyToThrow
    {
        get
        {
            var gm = GameManager.Instance;
            var ring = UIController.Instance?.startButton;
            if (gm == null || gm.jumped || GameData.Instance.GameOver || ring == null || !ring.GameObject.ActiveInHierarchy) return false;
            return Mode == GameModes.Dismount ? gm.poseHandler != null : gm.stickmanForJump != null && gm.stickmanAnimated != null;
        }
    }

    /// <summary>Plays the stage to its result with the same throw each time; returns the run's recording.</summary>
    public ThrowRecording PlayLive(int holdFrames = 34, int aimFrames = 6, Action? beforeThrow = null, Action<int>? eachFlightFrame = null)
    {
        var ui = Ui;
        // The intro is cut short by the player, as its skip panel offers.
        if (!StepUntil(() => LevelPlay.Shown(ui.panel_skip) || ReadyToThrow, 10f)) throw new InvalidOperationException("the stage never started");
        if (LevelPlay.Shown(ui.panel_skip)) ui.Skip();
        for (int throws = 0; throws < 8 && Replays.Last == null; throws++)
        {
            if (!StepUntil(() => ReadyToThrow || Replays.Last != null, 15f)) throw new InvalidOperationException("no throw could be made");
            if (Replays.Last != null) break;
            beforeThrow?.Invoke();
            Throw(holdFrames, aimFrames);
            if (eachFlightFrame == null) StepUntil(() => Replays.Last != null || !Level.jumped, 40f);
            else
                for (int f = 0; f < 40 * 60 && Replays.Last == null && Level.jumped; f++)
                {
                    eachFlightFrame(f);
                    Host.Step();
                }
        }
        return Replays.Last ?? throw new InvalidOperationException("the run never reached its result");
    }

    /// <summary>
    /// One throw with the keys and the pointer, as the host feeds them: the ring key held and let
    /// go, the aim button held with the pointer, the ring key tapped to jump.
    /// </summary>
    private void Throw(int holdFrames, int aimFrames)
    {
        var input = World.Input;
        input.PressKey(Keys.Space);
        Host.Step(holdFrames);
        input.ReleaseKey(Keys.Space);
        Host.Step();
        if (Mode == GameModes.Dismount) return;
        var arrow = Level.stickmanAnimated!.directionArrow!;
        if (!StepUntil(() => arrow.GameObject.ActiveInHierarchy || Level.jumped, 6f)) throw new InvalidOperationException("the aim never came");
        if (Level.jumped) return;
        var up = Ui.rotateLeft!.GetComponent<RectTransform>()!.ScreenCenter;
        input.MovePointer(up);
        input.PressPointer(up);
        Host.Step(aimFrames);
        input.ReleasePointer(up);
        Host.Step();
        input.PressKey(Keys.Space);
        Host.Step();
        input.ReleaseKey(Keys.Space);
        Host.Step();
    }

    /// <summary>Watches the last run again at <paramref name="speed"/> until it has played out; returns the player.</summary>
    public ReplayPlayer Replay(int speed = 3)
    {
        Assert.True(Replays.StartLast());
        var player = Replays.Player!;
        player.SetSpeed(speed);
        int guard = player.Recording.FrameCount * 2 + 600;
        for (int i = 0; i < guard && !player.AtEnd; i++) Host.Step();
        Assert.True(player.AtEnd, "the replay never reached its end");
        return player;
    }

    public void Dispose()
    {
        if (Replays.Player is { } p) { p.Exit(); Host.Step(); }
        foreach (var r in new List<GameObject>(World.Roots))
            if (!r.IsDestroyed) World.DestroyImmediate(r);
    }
}
