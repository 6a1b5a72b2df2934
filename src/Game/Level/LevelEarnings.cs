using System.Globalization;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>One line of a result panel's earnings: what it is and what it pays.</summary>
public readonly record struct EarningsLine(string Caption, int Amount);

/// <summary>
/// What a result panel pays, line by line. The panel shows exactly these lines and pays their
/// sum, once, so what the player reads is what the currency gains.
/// </summary>
public sealed class LevelEarnings
{
    public const string LimbBreak = "Limb Break:";
    public const string LifeBonus = "Life Bonus:";
    public const string LevelComplete = "Level Complete:";
    public const string Cracks = "Cracks:";
    public const string BonePoints = "Bone Points:";
    public const string Breaks = "Breaks:";
    public const string Vehicle = "Vehicle:";

    /// <summary>Each life left at a Killer win pays this much, when the stage paid anything.</summary>
    public const int LifeBonusPerLife = 50;

    public static readonly LevelEarnings Empty = new([]);

    private readonly EarningsLine[] lines;

    public LevelEarnings(EarningsLine[] lines) => this.lines = lines;

    public IReadOnlyList<EarningsLine> Lines => lines;

    public int Total
    {
        get
        {
            int sum = 0;
            foreach (var l in lines) sum += l.Amount;
            return sum;
        }
    }

    /// <summary>The captions, one per line.</summary>
    public string Captions => string.Join("\n", lines.Select(l => l.Caption));

    /// <summary>The amounts, one per line, in plain decimal.</summary>
    public string Amounts => string.Join("\n", lines.Select(l => l.Amount.ToString(CultureInfo.InvariantCulture)));

    /// <summary>Writes the lines into a panel's caption and amount labels, one line each.</summary>
    public void ShowOn(Text? captions, Text? amounts)
    {
        if (captions != null) captions.Content = Captions;
        if (amounts != null) amounts.Content = Amounts;
    }

    /// <summary>The panel's total is the sum of its lines, and exactly that is paid, into the winnings the coins then show.</summary>
    public void PayInto(GameData data)
    {
        data.AmountWon = Total;
        data.Currency += Total;
    }

    /// <summary>The amount of the line with <paramref name="caption"/>, or null when the panel has no such line.</summary>
    public int? AmountOf(string caption)
    {
        foreach (var l in lines) if (l.Caption == caption) return l.Amount;
        return null;
    }

    /// <summary>The parts of a stage's result that the game pays, as one player would read them.</summary>
    public readonly record struct Parts(
        int LevelPoints, int BonesBreakPoints, int LivesLeft, int DismountCash, int BoneBreakCash, int VehicleCash);

    /// <summary>
    /// A completed stage: Parkour pays its broken limbs and level points; Killer adds 50 for each
    /// life left when the stage paid level points; Dismount pays its crack cash, its bone points,
    /// the cash of every bone shown broken and the vehicle's damage.
    /// </summary>
    public static LevelEarnings ForCompletion(int mode, Parts p) => mode switch
    {
        GameModes.Killer => new([
            new(LimbBreak, p.BonesBreakPoints),
            new(LifeBonus, p.LivesLeft > 0 && p.LevelPoints > 0 ? p.LivesLeft * LifeBonusPerLife : 0),
            new(LevelComplete, p.LevelPoints),
        ]),
        GameModes.Dismount => new([
            new(Cracks, p.DismountCash),
            new(BonePoints, p.BonesBreakPoints),
            new(Breaks, p.BoneBreakCash),
            new(Vehicle, p.VehicleCash),
        ]),
        _ => new([new(LimbBreak, p.BonesBreakPoints), new(LevelComplete, p.LevelPoints)]),
    };

    /// <summary>
    /// A failed stage pays what the body earned on the way down and nothing for the stage: its
    /// broken limbs, and in Dismount the crack cash with the bone points.
    /// </summary>
    public static LevelEarnings ForFailure(int mode, Parts p) => mode switch
    {
        GameModes.Dismount => new([new(Cracks, p.DismountCash), new(BonePoints, p.BonesBreakPoints)]),
        _ => new([new(LimbBreak, p.BonesBreakPoints)]),
    };
}
