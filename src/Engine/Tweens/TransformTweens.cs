/*
 * Turns one-line calls on a transform into tweens run by the TweenManager of the world its
 * GameObject belongs to. Tweens finds that manager, and each creating method hands it a getter and
 * a setter that close over the transform; the manager registers the tween, and its Tick moves it
 * later, so the call itself changes no value. The transform is passed as the target, which lets
 * KillTweens find these tweens by reference and lets the manager drop them silently once the
 * GameObject is destroyed.
 */
using Microsoft.Xna.Framework;

namespace Ragbones.Engine;

/// <summary>Tweens of a transform's position, rotation and scale. The transform is the tween's target.</summary>
public static class TransformTweens
{
    /// <summary>
    /// Looked up on each call through the GameObject, so the transform needs one that belongs to a
    /// world.
    /// </summary>
    private static TweenManager Tweens(Transform t) => t.GameObject.World.Tweens;

    /// <summary>World position.</summary>
    public static Tweener<Vector3> TweenPosition(this Transform t, Vector3 endValue, float duration) =>
        Tweens(t).To(t, () => t.Position, v => t.Position = v, endValue, duration);

    /// <summary>
    /// The setter re-reads the whole position at each step and replaces only x, so a Y tween or
    /// other code can move the remaining axes meanwhile. A tween of the full position would
    /// overwrite x as well.
    /// </summary>
    public static Tweener<float> TweenPositionX(this Transform t, float endValue, float duration) =>
        Tweens(t).To(t, () => t.Position.X, x => { var p = t.Position; p.X = x; t.Position = p; }, endValue, duration);

    public static Tweener<float> TweenPositionY(this Transform t, float endValue, float duration) =>
        Tweens(t).To(t, () => t.Position.Y, y => { var p = t.Position; p.Y = y; t.Position = p; }, endValue, duration);

    public static Tweener<Vector3> TweenLocalPosition(this Transform t, Vector3 endValue, float duration) =>
        Tweens(t).To(t, () => t.LocalPosition, v => t.LocalPosition = v, endValue, duration);

    public static Tweener<float> TweenLocalPositionX(this Transform t, float endValue, float duration) =>
        Tweens(t).To(t, () => t.LocalPosition.X, x => { var p = t.LocalPosition; p.X = x; t.LocalPosition = p; }, endValue, duration);

    public static Tweener<float> TweenLocalPositionY(this Transform t, float endValue, float duration) =>
        Tweens(t).To(t, () => t.LocalPosition.Y, y => { var p = t.LocalPosition; p.Y = y; t.LocalPosition = p; }, endValue, duration);

    /// <summary>World rotation in degrees; Fast takes the shorter way round.</summary>
    public static Tweener<float> TweenRotation(this Transform t, float endValue, float duration, RotateMode mode = RotateMode.Fast)
    {
        var tw = Tweens(t).To(t, () => t.Rotation, r => t.Rotation = r, endValue, duration);
        // Set after To has registered the tween but before any tick can start it. Other modes
        // leave the flag false.
        tw.ShortestAngle = mode == RotateMode.Fast;
        return tw;
    }

    public static Tweener<float> TweenLocalRotation(this Transform t, float endValue, float duration, RotateMode mode = RotateMode.Fast)
    {
        var tw = Tweens(t).To(t, () => t.LocalRotation, r => t.LocalRotation = r, endValue, duration);
        tw.ShortestAngle = mode == RotateMode.Fast;
        return tw;
    }

    /// <summary>
    /// Drives LocalScale, so a parent's scale still applies on top.
    /// </summary>
    public static Tweener<Vector3> TweenScale(this Transform t, Vector3 endValue, float duration) =>
        Tweens(t).To(t, () => t.LocalScale, s => t.LocalScale = s, endValue, duration);

    /// <summary>
    /// Spreads the number over all three axes: 2 becomes (2, 2, 2), z included.
    /// </summary>
    public static Tweener<Vector3> TweenScale(this Transform t, float endValue, float duration) =>
        TweenScale(t, new Vector3(endValue), duration);

    /// <summary>Shakes the local rotation by up to <paramref name="strength"/> degrees and returns it to where it started.</summary>
    public static ShakeTween ShakeRotation(this Transform t, float duration, float strength = 90f, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        Tweens(t).ShakeFloat(t, () => t.LocalRotation, r => t.LocalRotation = r, duration, strength, vibrato, randomness, fadeOut);

    /// <summary>Shakes the local position in the view plane and returns it to where it started.</summary>
    public static ShakeTween ShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        ShakePosition(t, duration, new Vector2(strength), vibrato, randomness, fadeOut);

    /// <summary>
    /// Strength is per axis, so (3, 0) shakes along x only. Swings are vibrato times duration,
    /// rounded, with a minimum of two: 10 over 0.5 seconds gives 5. Each step writes the rest
    /// position plus an offset, overriding other local moves made while it runs.
    /// </summary>
    public static ShakeTween ShakePosition(this Transform t, float duration, Vector2 strength, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        Tweens(t).ShakeVector(t, () => t.LocalPosition, p => t.LocalPosition = p, duration, strength, vibrato, randomness, fadeOut);

    /// <summary>Kills the tweens whose target is this transform, quietly.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => Tweens(t).KillTarget(t, complete);
}
