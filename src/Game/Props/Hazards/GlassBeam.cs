using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// A glass beam: a solid core and panes tagged "Glass" laid over it. A curled stickman breaks it
/// by passing through a pane (the segment frees that pane) or by striking the core (every pane
/// falls); a pane that knows how bursts into shards, any other tumbles as a loose body.
/// </summary>
public sealed class GlassBeam : Component, IShatterable
{
    public bool shattered;

    public void Shatter()
    {
        if (shattered) return;
        shattered = true;
        var core = GetComponent<Collider>();
        if (core != null) core.Enabled = false;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var pane = Transform.GetChild(i).GameObject;
            if (!pane.CompareTag("Glass")) continue;
            if (pane.GetComponent<GlassPane>() is { broken: false } glass)
            {
                glass.Shatter();
                continue;
            }
            if (pane.GetComponent<Rigidbody>() != null) continue;
            var c = pane.GetComponent<Collider>();
            if (c == null) continue;
            pane.AddComponent<Rigidbody>(rb => rb.Interpolation = true);
            c.IsTrigger = false;
        }
    }
}
