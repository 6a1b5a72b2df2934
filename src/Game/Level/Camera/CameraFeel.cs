using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// What the level camera adds to its framing once the ragdoll is thrown: it never stands so far
/// back that the figure shrinks below a readable size (the figure leads, the goal is kept in view
/// while it fits), it punches in on a big impact and it shakes. The punch and the shake are a
/// passing offset laid over the followed position and taken back the next frame, so they never
/// drift into the follow; they run in real time, through slow motion and hit-stops alike.
/// </summary>
public sealed class CameraFeel
{
    /// <summary>
    /// Share of the view's height the standing figure would span at least while it flies (1/7:
    /// 103 px of a 720 px window, about the Dismount stages' own framing), so that curled up or
    /// tumbling it still reads at 60 px or more.
    /// </summary>
    public float minFigureShare = 1f / 7f;
    /// <summary>How far off the view's centre the figure may sit when the framing is cut short, as a share of half the view.</summary>
    public float figureMargin = 0.55f;
    /// <summary>Real seconds a punch takes to go in, and to come back out.</summary>
    public float punchIn = 0.06f, punchOut = 0.55f;
    /// <summary>Real seconds a shake lasts.</summary>
    public float shakeLength = 0.35f;

    private float _punchAmount, _punchAge = float.MaxValue;
    private float _shakeStrength, _shakeAge = float.MaxValue;
    private float _clock;
    private Vector3 _applied;
    private Vector3 _placedAt;
    private bool _hasApplied;

    private static float _figureHeight;

    /// <summary>Height of the standing figure in world units, from the body layout (head top to sole).</summary>
    public static float FigureHeight
    {
        get
        {
            if (_figureHeight > 0f) return _figureHeight;
            _figureHeight = StandingHeight(RagdollContent.Default.Body);
            return _figureHeight;
        }
    }

    public static float StandingHeight(StickmanBodyLayout body)
    {
        float top = float.MinValue, bottom = float.MaxValue;
        foreach (var part in body.Parts)
        {
            float y = body.RestPosition(part.Name).Y;
            top = MathF.Max(top, y + part.Art.W);
            bottom = MathF.Min(bottom, y + part.Art.Y);
        }
        return top > bottom ? top - bottom : 2f;
    }

    /// <summary>Farthest the camera may stand from the figure's plane for the figure to keep its share of the view.</summary>
    public float MaxDistance(float fieldOfView) =>
        FigureHeight / (minFigureShare * 2f * MathF.Tan(MathHelper.ToRadians(fieldOfView) * 0.5f));

    /// <summary>
    /// The framing position while the figure flies: the usual one when it stands close enough,
    /// otherwise as near as the figure needs, shifted towards the usual centre (the goal's side)
    /// only as far as keeps the figure well inside the view.
    /// </summary>
    public Vector3 LimitForFlight(Vector3 framing, Vector3 figure, float fieldOfView, float aspect)
    {
        float depth = figure.Z - framing.Z;
        float max = MaxDistance(fieldOfView);
        if (depth <= max) return framing;
        float halfH = max * MathF.Tan(MathHelper.ToRadians(fieldOfView) * 0.5f);
        float halfW = halfH * aspect;
        float x = Math.Clamp(framing.X, figure.X - halfW * figureMargin, figure.X + halfW * figureMargin);
        float y = Math.Clamp(framing.Y, figure.Y - halfH * figureMargin, figure.Y + halfH * figureMargin);
        return new Vector3(x, y, figure.Z - max);
    }

    /// <summary>Moves in on the figure by <paramref name="amount"/> of the distance (0..1) and back out; a stronger punch replaces a weaker one.</summary>
    public void Punch(float amount)
    {
        amount = Math.Clamp(amount, 0f, 0.6f);
        if (PunchDepth >= amount) return;
        _punchAmount = amount;
        _punchAge = 0f;
    }

    /// <summary>Shakes the view by <paramref name="strength"/> (share of the view's height); a stronger shake replaces a weaker one.</summary>
    public void Shake(float strength)
    {
        strength = Math.Clamp(strength, 0f, 0.05f);
        if (ShakeNow >= strength) return;
        _shakeStrength = strength;
        _shakeAge = 0f;
    }

    /// <summary>Share of the distance the punch takes off now.</summary>
    public float PunchDepth
    {
        get
        {
            if (_punchAge >= punchIn + punchOut) return 0f;
            if (_punchAge < punchIn) return _punchAmount * _punchAge / punchIn;
            float t = (_punchAge - punchIn) / punchOut;
            return _punchAmount * (1f - t * t * (3f - 2f * t));
        }
    }

    /// <summary>Strength of the shake now, fading to nothing over its length.</summary>
    public float ShakeNow => _shakeAge >= shakeLength ? 0f : _shakeStrength * (1f - _shakeAge / shakeLength);

    /// <summary>The offset laid over the camera this frame.</summary>
    public Vector3 Offset => _hasApplied ? _applied : Vector3.Zero;

    /// <summary>Takes back last frame's offset, unless something else has placed the camera since.</summary>
    public void TakeBack(Transform camera)
    {
        if (_hasApplied && camera.Position == _placedAt) camera.Position -= _applied;
        _hasApplied = false;
        _applied = Vector3.Zero;
    }

    /// <summary>Advances the punch and the shake by real time and lays their offset over the camera.</summary>
    public void Apply(Transform camera, Vector3? figure, float fieldOfView, float realDelta)
    {
        _clock += realDelta;
        if (_punchAge < float.MaxValue) _punchAge += realDelta;
        if (_shakeAge < float.MaxValue) _shakeAge += realDelta;
        float punch = PunchDepth, shake = ShakeNow;
        if (punch <= 0f && shake <= 0f) return;

        var at = camera.Position;
        var offset = Vector3.Zero;
        float depth = MathF.Abs((figure?.Z ?? 0f) - at.Z);
        if (punch > 0f && figure is Vector3 f)
            offset += new Vector3((f.X - at.X) * punch, (f.Y - at.Y) * punch, depth * punch);
        if (shake > 0f)
        {
            // Two incommensurate waves instead of the world's random numbers, which the run's
            // physics and props share: a shake must not change what happens next.
            float viewHeight = 2f * depth * (1f - punch) * MathF.Tan(MathHelper.ToRadians(fieldOfView) * 0.5f);
            float a = shake * viewHeight;
            offset += new Vector3(a * MathF.Sin(_clock * 71f), a * MathF.Sin(_clock * 53f + 1.3f), 0f);
        }
        camera.Position = at + offset;
        _placedAt = camera.Position;
        _applied = offset;
        _hasApplied = true;
    }
}
