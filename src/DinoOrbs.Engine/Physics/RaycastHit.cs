/*
 * Carries the nearest hit out of Physics.Raycast, default on a miss.
 */
namespace DinoOrbs.Engine;

public struct RaycastHit
{
    public Collider collider;
    public Vector3 point;
    public float distance;
    /// <summary>
    /// Valid only after a hit; a miss leaves collider null.
    /// </summary>
    public Transform transform => collider.transform;
}
