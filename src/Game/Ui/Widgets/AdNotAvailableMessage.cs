using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The words of a screen's no-video message. Every offer of a video shows the same message when
/// no video can be had; each time it opens it reads why. A player who turned ads off is told so,
/// and where to turn them on: asking them to try again later would send them waiting for a video
/// that, by their own choice, never comes.
/// </summary>
public sealed class AdNotAvailableMessage : Component
{
    public const string AdsOffTitle = "ADS ARE OFF";
    public const string AdsOffBody = "You chose to play without ads,\nso there is no video to watch.";

    public Text? txt_title;
    public Text? txt_body;
    /// <summary>What the message says when the service simply has no video ready.</summary>
    public string noVideoTitle = "";
    public string noVideoBody = "";
    /// <summary>Where this screen's player turns ads on.</summary>
    public string turnAdsOn = "";

    /// <summary>Whether the message opened for ads turned off (else for a video not ready).</summary>
    public bool SaysAdsOff { get; private set; }

    /// <summary>
    /// Gives a built message panel its two sets of words: the no-video words it was built with
    /// (its "Card/Title" and "Card/Body" labels) and the ads-off words with <paramref name="turnAdsOn"/>.
    /// </summary>
    public static AdNotAvailableMessage Attach(GameObject panel, string turnAdsOn)
    {
        var title = panel.Transform.Find("Card/Title")?.GameObject.GetComponent<Text>();
        var body = panel.Transform.Find("Card/Body")?.GameObject.GetComponent<Text>();
        return panel.AddComponent<AdNotAvailableMessage>(m =>
        {
            m.txt_title = title;
            m.txt_body = body;
            m.noVideoTitle = title?.Content ?? "";
            m.noVideoBody = body?.Content ?? "";
            m.turnAdsOn = turnAdsOn;
        });
    }

    protected override void OnEnable()
    {
        SaysAdsOff = SceneControllers.Ads(World)?.AdsTurnedOff ?? false;
        if (txt_title != null) txt_title.Content = SaysAdsOff ? AdsOffTitle : noVideoTitle;
        if (txt_body != null) txt_body.Content = SaysAdsOff ? AdsOffBody + "\n" + turnAdsOn : noVideoBody;
    }
}
