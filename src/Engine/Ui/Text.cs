using Microsoft.Xna.Framework;

namespace Ragbones.Engine;

/// <summary>
/// A text label. <see cref="FontSize"/> is in reference pixels (the canvas scales it);
/// with <see cref="RichText"/>, the host reads &lt;color=#rrggbb&gt; and &lt;b&gt; tags.
/// </summary>
public sealed class Text : Graphic
{
    private string _content = "";
    // Best-fit cache: recomputed only when what it depends on changes.
    private string? _fitContent;
    private Vector2 _fitBox;
    private int _fitMin, _fitMax;
    private bool _fitBold, _fitWrap;
    private ITextMeasurer? _fitMeasurer;
    private int _fitSize;

    public string Content
    {
        get => _content;
        set => _content = value ?? "";
    }

    public int FontSize { get; set; } = 32;
    public Alignment Alignment { get; set; } = Alignment.MiddleCenter;
    public bool Bold { get; set; }
    /// <summary>Break lines at the rect's width.</summary>
    public bool Wrap { get; set; } = true;
    public bool RichText { get; set; } = true;
    public float LineSpacing { get; set; } = 1f;
    /// <summary>Pick the largest size in [<see cref="MinSize"/>, <see cref="MaxSize"/>] that fits the rect.</summary>
    public bool BestFit { get; set; }
    public int MinSize { get; set; } = 10;
    public int MaxSize { get; set; } = 40;

    /// <summary>The size drawn, in reference pixels: <see cref="FontSize"/>, or the best fit.</summary>
    public int ResolvedFontSize
    {
        get
        {
            if (!BestFit) return FontSize;
            var box = RectTransform.Size;
            var measurer = World.Ui.TextMeasurer;
            if (!ReferenceEquals(_fitContent, _content) || _fitBox != box || _fitMin != MinSize || _fitMax != MaxSize
                || _fitBold != Bold || _fitWrap != Wrap || !ReferenceEquals(_fitMeasurer, measurer))
            {
                _fitContent = _content; _fitBox = box; _fitMin = MinSize; _fitMax = MaxSize;
                _fitBold = Bold; _fitWrap = Wrap; _fitMeasurer = measurer;
                _fitSize = Fit(measurer, box);
            }
            return _fitSize;
        }
    }

    /// <summary>Width of the longest line at <see cref="FontSize"/>, unwrapped.</summary>
    public float PreferredWidth => World.Ui.TextMeasurer.Measure(_content, FontSize, Bold, RichText, 0f).X;

    /// <summary>Height at <see cref="FontSize"/>, wrapped at the current width when wrapping.</summary>
    public float PreferredHeight =>
        World.Ui.TextMeasurer.Measure(_content, FontSize, Bold, RichText, Wrap ? RectTransform.Size.X : 0f).Y * LineSpacing;

    public Vector2 PreferredSize => new(PreferredWidth, PreferredHeight);

    private int Fit(ITextMeasurer measurer, Vector2 box)
    {
        int lo = Math.Min(MinSize, MaxSize), hi = Math.Max(MinSize, MaxSize);
        if (_content.Length == 0) return hi;
        int best = lo;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            var size = measurer.Measure(_content, mid, Bold, RichText, Wrap ? box.X : 0f);
            if (size.X <= box.X && size.Y * LineSpacing <= box.Y) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        return best;
    }
}
