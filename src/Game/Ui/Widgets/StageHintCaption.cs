using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The stage's hint for the player, read on the HUD instead of in the world. A stage file names
/// its hint sign "hint"; as world text it drifted under the HUD's bar and buttons wherever the
/// camera happened to frame it, so the sign is switched off and its words are shown here, in a
/// place kept clear for them, from the moment the HUD shows until the throw.
/// </summary>
public sealed class StageHintCaption : Component
{
    public const string SignName = "hint";

    /// <summary>The caption's panel, shown while there is a hint to read.</summary>
    public GameObject? panel;
    public Text? txt_hint;

    private LevelData? _level;
    private string _hint = "";

    /// <summary>The hint of the stage being played; empty when it has none.</summary>
    public string Hint => _hint;

    protected override void LateUpdate()
    {
        var gm = GameManager.Instance;
        var level = gm?.selectedLevel;
        if (!ReferenceEquals(level, _level))
        {
            _level = level;
            _hint = TakeHint(level);
            if (txt_hint != null) txt_hint.Content = _hint;
        }
        var hud = UIController.Instance?.panel_gamePlay;
        bool show = _hint.Length > 0 && gm is { jumped: false } && hud is { ActiveInHierarchy: true } && !GameData.Instance.GameOver;
        if (panel != null && panel.ActiveSelf != show) panel.SetActive(show);
    }

    private static string TakeHint(LevelData? level)
    {
        if (level == null) return "";
        var signs = level.GameObject.GetComponentsInChildren<WorldText>(includeInactive: true);
        foreach (var sign in signs)
        {
            if (sign.GameObject.Name != SignName) continue;
            sign.Enabled = false;
            return sign.Text;
        }
        return "";
    }
}
