namespace Ragbones.Engine;

/// <summary>Base of every widget component: it owns a <see cref="Engine.RectTransform"/> on its object, added on demand.</summary>
public abstract class UiBehaviour : Component
{
    private RectTransform? _rect;

    public RectTransform RectTransform
    {
        get
        {
            if (_rect is { IsDestroyed: false }) return _rect;
            return _rect = GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        }
    }

    protected internal override void Awake() => _ = RectTransform;
}
