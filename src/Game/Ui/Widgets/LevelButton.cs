using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The widgets of one button of a stage list; the interface controller fills and wires them.
/// Fields after <see cref="descriptionText"/> are this game's own: the face of a stage still
/// being built, the completed and boss marks, and the template the list makes its buttons from.
/// </summary>
public sealed class LevelButton : Component
{
    public GameObject? locked;
    public GameObject? newLevelIcon;
    public Image? img_level;
    public Image? img_main;
    public Sprite? sprite_bossLevelDismount;
    public Sprite? sprite_bossLevelKiller;
    public Text? txt_levelNumber;
    public Text? txt_levelPrice;
    public Text? txt_levelNumberAndTitle;
    public Text? txt_levelObjectives;
    public Button? btn_main;
    public Button? btn_unlockByAd;
    public Button? btn_trialByAd;
    public Button? btn_unlockWithCash;
    public GameObject? dismountObjective;
    public GameObject? dismountPlayButton;
    public GameObject? descriptionText;

    /// <summary>Shown instead of everything else on a stage whose file does not exist yet.</summary>
    public GameObject? comingSoon;
    /// <summary>Marks a completed stage.</summary>
    public GameObject? completedMark;
    /// <summary>The crown of every fifth stage.</summary>
    public GameObject? bossMark;
    /// <summary>What a copy of this button is built from; the list's template carries it.</summary>
    public Prefab? template;
}
