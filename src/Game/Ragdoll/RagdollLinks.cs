using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// Finds a collaborator of the stickman in its world and keeps it while it lives. When there
/// is none, the search is repeated at most once every half second, so an absent controller
/// costs nothing per contact.
/// </summary>
internal struct Link<T> where T : class
{
    private T? _found;
    private float _nextSearch;
    private bool _searched;

    public T? Get(World world)
    {
        if (_found is Component c && (c.IsDestroyed || c.GameObject.IsDestroyed)) _found = null;
        if (_found != null) return _found;
        float now = world.Clock.UnscaledTime;
        if (_searched && now < _nextSearch) return null;
        _searched = true;
        _nextSearch = now + 0.5f;
        _found = world.FindObjectOfType<T>(includeInactive: true);
        return _found;
    }

    /// <summary>Forgets the last result so the next call searches again.</summary>
    public void Reset()
    {
        _found = null;
        _searched = false;
    }
}
