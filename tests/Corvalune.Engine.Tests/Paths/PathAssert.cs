/*
 * Passes when two points lie within a straight-line tolerance; a NaN coordinate fails, because NaN
 * <= tolerance is false.
 */
using System.Numerics;

namespace Corvalune.Engine.Tests.Paths;

internal static class PathAssert
{
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
    {
        Assert.True(
            Vector3.Distance(expected, actual) <= tolerance,
            $"Expected {expected}, got {actual} (tolerance {tolerance}).");
    }
}
