
namespace Engine.Physics;

/// <summary>Friction and bounciness shared by every collider or body that names it.</summary>
public sealed class PhysicsMaterial2D
{
    float frictionValue = 0.4f;
    float bouncinessValue;

    internal int Version { get; private set; }

    public string name = "";

    public PhysicsMaterial2D() { }

    public PhysicsMaterial2D(float friction, float bounciness)
    {
        frictionValue = friction;
        bouncinessValue = bounciness;
    }

    [SerializeField]
    public float friction
    {
        get => frictionValue;
        set { frictionValue = value; Version++; }
    }

    /// <summary>Restitution; values above 1 add energy on every bounce.</summary>
    [SerializeField]
    public float bounciness
    {
        get => bouncinessValue;
        set { bouncinessValue = value; Version++; }
    }
}
