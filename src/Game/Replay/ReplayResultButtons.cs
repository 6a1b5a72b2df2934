using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// REPLAY and SAVE under a result card: watch the run again, or keep it as a file. Shown with the
/// panel whenever the run that just ended can be replayed (a lesson's run cannot).
/// </summary>
public sealed class ReplayResultButtons : Component
{
    public const string RowName = "ReplayButtons";
    public const string SavedPrefix = "Saved as ";

    public GameObject? row;
    public Button? btn_replay;
    public Button? btn_save;
    public Text? txt_status;

    /// <summary>Builds the row at the foot of <paramref name="panel"/>, under its card.</summary>
    public static ReplayResultButtons Attach(GameObject panel)
    {
        // Centred under the card; what SAVE did is told to its right.
        var row = Widgets.Rect(panel.Transform, RowName, Anchor.Bottom, new Vector2(0f, 14f), new Vector2(1880f, 100f));
        var buttons = panel.AddComponent<ReplayResultButtons>();
        buttons.row = row.GameObject;
        buttons.btn_replay = LevelUiLayout.TextButton(row.Transform, "Replay", "REPLAY", HudArt.ButtonBlue, new Vector2(300f, 96f), Anchor.Center, new Vector2(-140f, 0f),
            buttons.Replay, HudArt.Play, 38);
        buttons.btn_save = LevelUiLayout.TextButton(row.Transform, "Save", "SAVE", HudArt.ButtonDark, new Vector2(240f, 96f), Anchor.Center, new Vector2(150f, 0f),
            buttons.Save, HudArt.Plus, 38);
        buttons.txt_status = LevelUiLayout.Label(row.Transform, "Status", "", 28, Anchor.Center, new Vector2(620f, 0f), new Vector2(620f, 96f),
            HudArt.TextLight, Alignment.MiddleLeft, bold: false);
        return buttons;
    }

    protected override void OnEnable()
    {
        var replays = ReplaySystem.Of(World);
        bool offered = replays.Last != null && !replays.Replaying;
        row?.SetActive(offered);
        if (txt_status != null) txt_status.Content = "";
        if (btn_save != null) btn_save.Interactable = true;
    }

    public void Replay()
    {
        SceneControllers.Sound(World)?.ButtonClickPlay();
        ReplaySystem.Of(World).StartLast();
    }

    public void Save()
    {
        SceneControllers.Sound(World)?.ButtonClickPlay();
        var replays = ReplaySystem.Of(World);
        if (replays.Last is not { } last) return;
        try
        {
            string path = ReplayFile.Save(last, replays.SaveDirectory);
            Log.Info($"Replay saved to {path}");
            if (txt_status != null) txt_status.Content = SavedPrefix + Path.GetFileName(path);
            if (btn_save != null) btn_save.Interactable = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"The replay could not be saved in {replays.SaveDirectory}: {e.Message}");
            if (txt_status != null) txt_status.Content = "Could not save the replay";
        }
    }
}
