using System.Globalization;

namespace Ragbones.Game;

/// <summary>Which panel a goal belongs to; also its bit row in the badge's memory.</summary>
public enum AchievementPanelKind
{
    Dismount = 0,
    Killer = 1,
}

/// <summary>
/// One achievement as the profile holds it: where its progress and target live, the target it
/// starts from and the step a claim raises it by, the keys of its reward amount and its
/// claimed flag, its sentences and the name its claims are reported under. Widgets are not
/// part of it, so the badge and the profile start can judge a goal with no page built.
/// </summary>
public sealed class AchievementGoal
{
    public required string Row { get; init; }
    public required string AnalyticsName { get; init; }
    public required string FlagKey { get; init; }
    public required string AmountKey { get; init; }
    public required string TargetKey { get; init; }
    public required double BaseTarget { get; init; }
    public required double Step { get; init; }
    public required Func<GameData, double> Progress { get; init; }
    public required Action<GameData, double> SetProgress { get; init; }
    public required Func<GameData, double> Target { get; init; }
    public required Action<GameData, double> SetTarget { get; init; }
    /// <summary>The task sentence written when the panel is shown, from the target as shown.</summary>
    public required Func<string, string> Sentence { get; init; }
    /// <summary>The sentence written after a claim of this row; the same as <see cref="Sentence"/> unless the row words it differently.</summary>
    public Func<string, string>? SentenceAfterClaim { get; init; }
    /// <summary>The air time is kept in fractions of a second but shown in whole ones.</summary>
    public bool WholeProgress { get; init; }

    public const int FirstAmount = 100;
    public const int AmountStep = 100;

    public bool Complete(GameData data) => Progress(data) >= Target(data);

    /// <summary>"7 /": the progress label; the air time rounded to whole seconds.</summary>
    public string ProgressText(GameData data) => ProgressText(Progress(data));

    public string ProgressText(double progress) =>
        (WholeProgress ? progress.ToString("F0", CultureInfo.InvariantCulture) : Whole(progress)) + " /";

    /// <summary>The target in the plain number format, so a base air time of 30.0 reads 30.</summary>
    public string TargetText(GameData data) => Number(Target(data));

    public string ShownSentence(GameData data) => Sentence(TargetText(data));

    public string ClaimedSentence(GameData data) => (SentenceAfterClaim ?? Sentence)(TargetText(data));

    private static string Whole(double value) => ((long)Math.Round(value)).ToString(CultureInfo.InvariantCulture);

    private static string Number(double value) => ((float)value).ToString(CultureInfo.InvariantCulture);

    internal static AchievementGoal Counter(string row, string analytics, string flagKey, string amountKey, string targetKey,
        int baseTarget, int step, Func<GameData, int> progress, Action<GameData, int> setProgress,
        Func<GameData, int> target, Action<GameData, int> setTarget, Func<string, string> sentence, Func<string, string>? afterClaim = null) => new()
    {
        Row = row,
        AnalyticsName = analytics,
        FlagKey = flagKey,
        AmountKey = amountKey,
        TargetKey = targetKey,
        BaseTarget = baseTarget,
        Step = step,
        Progress = d => progress(d),
        SetProgress = (d, v) => setProgress(d, (int)Math.Round(v)),
        Target = d => target(d),
        SetTarget = (d, v) => setTarget(d, (int)Math.Round(v)),
        Sentence = sentence,
        SentenceAfterClaim = afterClaim,
    };
}
