using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>Removes its object after a delay, or once all its children are gone (debris, spent effects).</summary>
public sealed class DestroyObjectAfter : Component
{
    // One wait serves every check of every instance, so the watch allocates nothing per second.
    private static readonly Wait OneSecond = Wait.ForSeconds(1f);

    public bool afterZeroChild;
    public float delay;

    protected override void Start()
    {
        if (afterZeroChild) StartRoutine(WatchChildren());
        else if (delay != 0f) Destroy(GameObject, delay);
    }

    private IEnumerator<Wait> WatchChildren()
    {
        while (true)
        {
            yield return OneSecond;
            if (Transform.ChildCount == 0)
            {
                Destroy(GameObject);
                yield break;
            }
        }
    }
}
