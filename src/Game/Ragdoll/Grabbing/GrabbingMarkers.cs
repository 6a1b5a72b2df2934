using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>The level's rope or hook for a stage: the stage's own when its marker is one, else the scene's.</summary>
public static class GrabbingMarkers
{
    public static GameObject? Pick<T>(GameObject? sceneItem, Transform? marker) where T : Component
    {
        if (marker == null || marker.GameObject.GetComponent<T>() == null) return sceneItem;
        // The scene's own piece is not wanted here: it stays hidden.
        if (sceneItem != null && sceneItem != marker.GameObject && !sceneItem.IsDestroyed) sceneItem.SetActive(false);
        return marker.GameObject;
    }
}
