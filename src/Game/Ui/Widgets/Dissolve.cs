using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// A widget effect that dissolves its panel when the component is enabled: the panel fades out
/// while it swells a little, in real time, so it plays through slow motion. It starts switched off;
/// enabling it again replays it from a fully visible panel.
/// </summary>
public sealed class Dissolve : Component
{
    public float duration = 0.5f;
    public float growTo = 1.08f;

    private AlphaGroup? group;
    private RectTransform? rect;

    /// <summary>True from the moment it starts until the panel has gone.</summary>
    public bool IsPlaying { get; private set; }

    protected override void Awake()
    {
        group = GetComponent<AlphaGroup>() ?? GameObject.AddComponent<AlphaGroup>();
        rect = GetComponent<RectTransform>();
    }

    protected override void OnEnable()
    {
        if (group == null) return;
        IsPlaying = true;
        group.Alpha = 1f;
        // The panel stops taking taps the moment it starts to go.
        group.BlocksRaycasts = false;
        group.TweenAlpha(0f, duration).SetRealtime().SetEase(Ease.InQuad).OnComplete(Done);
        if (rect != null)
        {
            rect.LocalScale = Vector2.One;
            rect.TweenScale(growTo, duration).SetRealtime().SetEase(Ease.OutQuad);
        }
    }

    protected override void OnDisable()
    {
        group?.KillTweens();
        rect?.KillTweens();
        if (group != null)
        {
            group.Alpha = 1f;
            group.BlocksRaycasts = true;
        }
        if (rect != null) rect.LocalScale = Vector2.One;
        IsPlaying = false;
    }

    private void Done() => IsPlaying = false;
}
