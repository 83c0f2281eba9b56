/*
 * Pairs a start point with a direction for raycasts.
 */
using System.Numerics;

namespace Tidehall.Platform;

public readonly record struct Ray(Vector3 origin, Vector3 direction)
{
    /// <summary>
    /// Direction is not normalized here: length 2 at distance 3 lands 6 away.
    /// </summary>
    public Vector3 GetPoint(float distance) => origin + direction * distance;
}
