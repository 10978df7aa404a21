/*
 * Drives its object's Rigidbody forward at a steady speed; a key press adds sideways speed through
 * horiVel, which a timed sequence sets back to zero half a second later.
 */
using System.Collections;
using System.Numerics;
using Corvalune.Engine.Core;

namespace Corvalune.Player;

/// <summary>Development mover: rolls forward and jumps sideways for half a second on a key.</summary>
public sealed class MoveSphere : Component
{
    public KeyCode moveLeftKey = KeyCode.LeftArrow;
    public KeyCode moveRightKey = KeyCode.RightArrow;
    public float horiVel;

    public override void Update()
    {
        var body = GetComponent<Rigidbody>();
        if (body != null)
        {
            // Written before the keys are read, so a press reaches the body on the next Update.
            body.velocity = new Vector3(horiVel, 0, 4);
        }
        if (world.input.GetKeyDown(moveLeftKey))
        {
            horiVel = -4;
            StartSequence(stopAfter(0.5f));
        }
        else if (world.input.GetKeyDown(moveRightKey))
        {
            horiVel = 4;
            StartSequence(stopAfter(0.5f));
        }
    }

    private IEnumerator stopAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        horiVel = 0;
    }
}
