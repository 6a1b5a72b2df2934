using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>A scroll view that always opens at its top, whatever was scrolled last time.</summary>
public sealed class ScrollContentController : Component
{
    public ScrollRect? scrollRect;

    protected override void Start() => SetContentToTop();

    public void SetContentToTop()
    {
        var content = (scrollRect ?? GetComponent<ScrollRect>())?.Content;
        if (content == null) return;
        content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, 0f);
    }
}
