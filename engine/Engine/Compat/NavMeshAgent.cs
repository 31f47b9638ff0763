using System.Numerics;

namespace Engine.Compat;

/// <summary>
/// A path-finding agent's state as its owner reads it. The game has no navigation meshes, so nothing plans
/// or moves an agent here; whoever drives one writes these fields.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    public bool pathPending;
    public bool hasPath;
    /// <summary>World units left along the current path.</summary>
    public float remainingDistance;
    /// <summary>How close to the goal counts as arrived, in world units.</summary>
    public float stoppingDistance;
    public Vector3 velocity;
}
