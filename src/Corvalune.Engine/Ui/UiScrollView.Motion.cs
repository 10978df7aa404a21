/*
 * Moves scroll content when nobody drags it and keeps it within the ends that the movement type
 * sets. Tick measures in screen pixels how far the content is out of place, then per axis springs
 * it back through SmoothDamp or lets it coast, and passes the result to SetContentPosition.
 * Positions and velocity are in the content parent's units, so ContentScale converts between the
 * two. During a drag Tick only samples velocity, which later feeds the coasting.
 */
using System.Numerics;
using Corvalune.Engine.Rendering;

namespace Corvalune.Engine.Ui;

/// <summary>Coasting, springing back and the end limits of a scroll view.</summary>
public sealed partial class UiScrollView
{
    /// <summary>One frame of coasting and springing back, run by the layout pass.</summary>
    internal void Tick(float dt)
    {
        // Has to come first: the null-forgiving uses of content and viewRect below rely on it.
        if (!canScroll)
        {
            return;
        }
        var c = content!;
        var scale = ContentScale();
        var current = c.anchoredPosition;
        var offset = CalculateOffset(viewRect!.GetScreenRect(), c.GetScreenRect(), Vector2.Zero);
        if (dt > 0 && !isDragging && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            var pos = current;
            var v = velocity;
            for (int axis = 0; axis < 2; axis++)
            {
                bool enabledAxis = axis == 0 ? horizontal : vertical;
                float off = axis == 0 ? offset.X : offset.Y;
                float p = axis == 0 ? pos.X : pos.Y;
                float speed = axis == 0 ? v.X : v.Y;
                float s = axis == 0 ? scale.X : scale.Y;
                if (!enabledAxis)
                {
                    speed = 0;
                }
                else if (movementType == UiScrollMovement.Elastic && off != 0)
                {
                    // The offset is in screen pixels, so it is divided by the scale to give a
                    // target in content units.
                    p = SmoothDamp(p, p + (off / s), ref speed, elasticity, dt);
                    if (MathF.Abs(speed) < 1)
                    {
                        speed = 0;
                    }
                }
                else if (inertia)
                {
                    // Raising the rate to dt makes the decay independent of frame rate: a rate of
                    // 0.25 halves the speed over 0.5 s, however many frames that takes.
                    speed *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(speed) < 1)
                    {
                        speed = 0;
                    }
                    p += speed * dt;
                }
                else
                {
                    speed = 0;
                }
                if (axis == 0)
                {
                    pos.X = p;
                    v.X = speed;
                }
                else
                {
                    pos.Y = p;
                    v.Y = speed;
                }
            }
            velocity = v;
            if (movementType == UiScrollMovement.Clamped)
            {
                // The content has not moved yet, so its screen rectangle is still the old one; the
                // planned move goes in as delta, scaled to pixels.
                pos += CalculateOffset(viewRect!.GetScreenRect(), c.GetScreenRect(), (pos - current) * scale) / scale;
            }
            SetContentPosition(pos);
        }
        else if (movementType == UiScrollMovement.Clamped && offset != Vector2.Zero)
        {
            SetContentPosition(current + (offset / scale));
        }
        if (isDragging && inertia && dt > 0)
        {
            // Blended to smooth out jitter: at dt 0.02 a fifth of the fresh speed is taken, from
            // 0.1 s on all of it.
            var fresh = (c.anchoredPosition - previousPosition) / dt;
            velocity = Vector2.Lerp(velocity, fresh, MathF.Min(1f, dt * 10f));
        }
        previousPosition = c.anchoredPosition;
    }

    // Screen pixels per content unit, from the content's parent.
    private Vector2 ContentScale()
    {
        var parent = content!.transform.parent;
        if (parent is null)
        {
            return Vector2.One;
        }
        var m = parent.localToWorldMatrix;
        float sx = MathF.Sqrt((m.M11 * m.M11) + (m.M12 * m.M12));
        float sy = MathF.Sqrt((m.M21 * m.M21) + (m.M22 * m.M22));
        // A collapsed axis counts as 1 because callers divide by this.
        return new Vector2(sx > 1e-6f ? sx : 1f, sy > 1e-6f ? sy : 1f);
    }

    // Screen-pixel move that brings the content (shifted by delta) back inside the ends.
    private Vector2 CalculateOffset(Rect view, Rect c, Vector2 delta)
    {
        if (movementType == UiScrollMovement.Unrestricted)
        {
            return Vector2.Zero;
        }
        var pivot = content!.pivot;
        var min = c.min + delta;
        var max = c.max + delta;
        // A content smaller than the view is treated as view-sized, grown around its pivot.
        float excessX = view.width - c.width;
        if (excessX > 0)
        {
            // With pivot y 1, all the slack goes below, so short content rests against the top of
            // the view.
            min.X -= excessX * pivot.X;
            max.X += excessX * (1 - pivot.X);
        }
        float excessY = view.height - c.height;
        if (excessY > 0)
        {
            min.Y -= excessY * pivot.Y;
            max.Y += excessY * (1 - pivot.Y);
        }
        var offset = Vector2.Zero;
        if (horizontal)
        {
            offset.X = AxisOffset(view.x - min.X, view.x + view.width - max.X);
        }
        if (vertical)
        {
            offset.Y = AxisOffset(view.y - min.Y, view.y + view.height - max.Y);
        }
        return offset;
    }

    /// <summary>
    /// A gap at the low end wins over one at the high end. View 0 to 100 with content 10 to 250
    /// gives -10; content -200 to 80 gives 20.
    /// </summary>
    private static float AxisOffset(float minOffset, float maxOffset)
    {
        if (minOffset < -0.001f)
        {
            return minOffset;
        }
        return maxOffset > 0.001f ? maxOffset : 0f;
    }

    /// <summary>
    /// Resistance grows with the pull and the result stays below viewSize: 100 past the end of a
    /// 100 view gives about 35.5.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize)
    {
        if (viewSize <= 0)
        {
            return 0;
        }
        return (1 - (1 / ((MathF.Abs(overStretching) * 0.55f / viewSize) + 1))) * viewSize * MathF.Sign(overStretching);
    }

    /// <summary>
    /// Damped spring step that updates speed in place; dt must be above 0.
    /// </summary>
    private static float SmoothDamp(float current, float target, ref float speed, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        float change = current - target;
        float temp = (speed + (omega * change)) * dt;
        speed = (speed - (omega * temp)) * exp;
        float output = target + ((change + temp) * exp);
        // True when the step reached or passed the target, so it stops there with speed 0.
        if ((target - current > 0) == (output > target))
        {
            output = target;
            speed = (output - target) / dt;
        }
        return output;
    }
}
