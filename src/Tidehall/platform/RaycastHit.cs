/*
 * Carries a raycast's result; gameObject needs a hit, since a miss leaves collider null.
 */
using System.Numerics;

namespace Tidehall.Platform;

public struct RaycastHit
{
    public BoxCollider collider;
    public Vector3 point;
    public float distance;
    public SceneObject gameObject => collider.gameObject;
}
