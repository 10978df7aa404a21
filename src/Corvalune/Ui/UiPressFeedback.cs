using System.Numerics;
using Corvalune.Engine.Core;
using Corvalune.Engine.Ui;

namespace Corvalune.Ui;

/// <summary>
/// Sinks a button a little while it is held, in real time so it also works in the pause
/// screen. It only writes the scale while pressed or settling back, so animations that
/// scale the button at rest are left alone.
/// </summary>
public sealed class UiPressFeedback : Component
{
    public float pressedScale = 0.94f;
    public float speed = 16f;

    private UiButton? button;
    private Vector3 restScale = Vector3.One;
    private float amount;
    private bool active;

    public override void LateUpdate()
    {
        button ??= GetComponent<UiButton>();
        float goal = button is { isPressed: true } ? 1f : 0f;
        if (!active && goal == 0f)
        {
            return;
        }
        if (!active)
        {
            restScale = transform.localScale;
            active = true;
        }
        float step = world.time.unscaledDeltaTime * speed;
        amount = goal > amount ? MathF.Min(goal, amount + step) : MathF.Max(goal, amount - step);
        transform.localScale = restScale * MathUtil.Lerp(1f, pressedScale, amount);
        if (amount <= 0f)
        {
            transform.localScale = restScale;
            active = false;
        }
    }

    public override void OnDisable()
    {
        // A button hidden by its own press comes back at rest.
        if (active)
        {
            transform.localScale = restScale;
            active = false;
            amount = 0f;
        }
    }
}
