/*
 * Shifts the object's local x by speed and frame time in each Update and reverses at the edges of
 * the band that Start works out; until Start has run, Update does nothing.
 */
using System.Numerics;
using Corvalune.Engine.Core;

namespace Corvalune.Track;

/// <summary>Slides its object back and forth across the road, bouncing at the ends of a band centred on the row.</summary>
public sealed class MoveableItem : Component
{
    public float speed = 4f;
    public float movingWidth = 4.8f;
    public int direction = -1;
    public FloatRange posXRange;
    public Vector3 initPos;
    public bool didStart;

    public override void Start()
    {
        posXRange = new FloatRange(-movingWidth / 2, movingWidth / 2);
        initPos = transform.localPosition;
        didStart = true;
    }

    public override void Update()
    {
        if (!didStart)
        {
            return;
        }
        float x = transform.localPosition.X + (world.time.deltaTime * speed * direction);
        // Turns only while heading outward: with the default width, a step from 2.3 to 2.5 is held
        // at 2.4 and direction becomes -1.
        if (x < posXRange.min && direction == -1)
        {
            x = posXRange.min;
            direction = 1;
        }
        else if (x > posXRange.max && direction == 1)
        {
            x = posXRange.max;
            direction = -1;
        }
        transform.localPosition = new Vector3(x, initPos.Y, initPos.Z);
    }
}
