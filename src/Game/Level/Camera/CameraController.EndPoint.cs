using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

// The framing that fits the stickman, a point and the checkpoint on screen by trying camera
// places, keeping the stickman clear of the power ring and the top corners clear of buttons.
public sealed partial class CameraController
{
    /// <summary>
    /// Pass 0 raises or lowers the bottom point by half a metre and starts over; when the ring's
    /// band is narrower than one step that would alternate for ever, so the restarts are bounded.
    /// </summary>
    public const int MaxEndPointRestarts = 24;

    /// <summary>Step-backs in one fitting search; far beyond any stage, it only guards against a camera that can never fit.</summary>
    private const int MaxStepBacks = 2000;

    public Vector3 GetEndPoint(Transform _destination)
    {
        var cam = _camera ??= GetComponent<Camera>();
        if (cam == null || currentCharacter == null || _destination == null) return tempPos;
        var home = Transform.Position;
        var c = currentCharacter.Position;
        var d = _destination.Position;

        bool cLeft = c.X <= d.X, cTop = c.Y >= d.Y;
        var left = cLeft ? c : d;
        var right = cLeft ? d : c;
        var top = cTop ? c : d;
        var bottom = cTop ? d : c;
        bool topIsEnd = true;
        if (checkPoint != null && !ReferenceEquals(_destination, checkPoint))
        {
            var cp = checkPoint.Position;
            if (cp.Y > top.Y) { top = cp; topIsEnd = false; }
            if (cp.Y < bottom.Y) bottom = cp;
            if (cp.X < left.X) left = cp;
            if (cp.X > right.X) right = cp;
        }

        float spread = Vector3.Distance(c, d);
        bool characterAbove = c.Y > d.Y;
        int restarts = 0;
        int pass = 0;
        while (pass < 3)
        {
            tempPos = new Vector3((left.X + right.X) * 0.5f, (top.Y + bottom.Y) * 0.5f, -0.1f * spread);
            Place(tempPos);
            StepBackUntilFits(cam, left, right, top, bottom);

            if (pass == 0)
            {
                float ringTop = RingTopViewport();
                float subject = cam.WorldToViewportPoint(characterAbove ? d : c).Y;
                float margin = characterAbove ? 0.01f : 0f;
                if (restarts < MaxEndPointRestarts && !float.IsNaN(ringTop))
                {
                    if (subject < ringTop + margin) { bottom.Y -= 0.5f; restarts++; pass = 0; continue; }
                    if (subject - ringTop > 0.05f) { bottom.Y += 0.5f; restarts++; pass = 0; continue; }
                }
                pass = 1;
                continue;
            }

            if (pass == 1)
            {
                var topVp = cam.WorldToViewportPoint(top);
                if (topVp.Y > 0.9f)
                {
                    bool nearSide = topVp.X < 0.2f || topVp.X > 0.8f;
                    float buttonBottom = CharacterButtonBottomViewport();
                    bool underButton = nearSide && !float.IsNaN(buttonBottom) && topVp.Y > buttonBottom;
                    if (underButton || topIsEnd)
                    {
                        tempPos.Z -= underButton ? 5f : 2f;
                        Place(tempPos);
                        LeftMarginPass(cam, _destination, left, right);
                        break;
                    }
                }
                pass = 2;
                continue;
            }

            LeftMarginPass(cam, _destination, left, right);
            pass = 3;
        }

        Place(home);
        return tempPos;
    }

    private void StepBackUntilFits(Camera cam, Vector3 left, Vector3 right, Vector3 top, Vector3 bottom)
    {
        for (int i = 0; i < MaxStepBacks; i++)
        {
            float l = cam.WorldToViewportPoint(left).X;
            float r = cam.WorldToViewportPoint(right).X;
            float b = cam.WorldToViewportPoint(bottom).Y;
            float t = cam.WorldToViewportPoint(top).Y;
            tempPos.Z -= 1f;
            Place(tempPos);
            if (l > 0f && r < 1f && b > 0f && t < 1f) return;
        }
    }

    private void LeftMarginPass(Camera cam, Transform target, Vector3 left, Vector3 right)
    {
        for (int i = 0; i < MaxStepBacks && cam.WorldToViewportPoint(left).X < 0.05f; i++)
        {
            tempPos.Z -= 1f;
            Place(tempPos);
        }
        bool isGoal = ReferenceEquals(target, destination);
        if (atCheckPoint && isGoal && checkPoint != null
            && Vector3.Distance(checkPoint.Position, target.Position) < LongLevelDistance)
        {
            tempPos.Z -= 3f;
            Place(tempPos);
        }
        var lv = cam.WorldToViewportPoint(left);
        if (!isGoal && lv.X > 0.05f)
        {
            var moved = cam.ViewportToWorldPoint(new Vector3(2f * lv.X - 0.05f, lv.Y, lv.Z));
            tempPos.X = (moved.X + right.X) * 0.5f;
            Place(tempPos);
        }
    }

    private void Place(Vector3 position) => Transform.Position = position;

    /// <summary>Viewport height (0 bottom, 1 top) of the power ring's top edge; NaN without a ring.</summary>
    private float RingTopViewport()
    {
        var ring = SceneControllers.Interface(World)?.startButton?.GetComponent<RectTransform>();
        if (ring == null || !ring.GameObject.ActiveInHierarchy) return float.NaN;
        float h = Math.Max(1, World.ScreenSize.Y);
        return 1f - ring.GetWorldRect().Y / h;
    }

    /// <summary>Viewport height of the character button's lower edge; NaN without the button.</summary>
    private float CharacterButtonBottomViewport()
    {
        var button = SceneControllers.Interface(World)?.btn_characterSelection;
        if (button == null || !button.GameObject.ActiveInHierarchy) return float.NaN;
        var r = button.RectTransform.GetWorldRect();
        float h = Math.Max(1, World.ScreenSize.Y);
        return 1f - (r.Y + r.Height) / h;
    }
}
