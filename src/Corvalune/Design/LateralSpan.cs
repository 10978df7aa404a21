namespace Corvalune.Design;

/// <summary>A stretch across the road, in road units from its centre (negative to the left).</summary>
public readonly record struct LateralSpan(float Min, float Max)
{
    public float Width => Max - Min;
}
