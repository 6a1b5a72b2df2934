using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>The Killer extra-life offer: a countdown bar that fails the stage when it runs out, and the button that asks for a video.</summary>
public sealed class WatchAdGetLife : Component
{
    public float totalTime = 4f;
    public Image? fillBar;
    public Text? txt_countDown;

    private Tween? fillTween;

    protected override void OnEnable() { }

    public void WatchAd() { }

    public void TimeComplete() { }

    public void ChangeCountDown() { }
}
