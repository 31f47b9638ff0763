using System.Numerics;

namespace Engine;

public enum RigidbodyType2D { Dynamic, Kinematic, Static }

public enum ForceMode2D { Force, Impulse }

public enum CollisionDetectionMode2D { Discrete, Continuous }

/// <summary>Receives contact events of solid colliders on its object or on the body's object.</summary>
public interface ICollisionHandler2D
{
    void OnCollisionEnter2D(Collision2D collision);
    void OnCollisionStay2D(Collision2D collision);
    void OnCollisionExit2D(Collision2D collision);
}

/// <summary>Receives trigger events; the argument is the other party's collider.</summary>
public interface ITriggerHandler2D
{
    void OnTriggerEnter2D(Collider2D other);
    void OnTriggerStay2D(Collider2D other);
    void OnTriggerExit2D(Collider2D other);
}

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

/// <summary>One contact point in world units; the normal points from the other collider towards the receiver.</summary>
public readonly struct ContactPoint2D
{
    public readonly Vector2 point;
    public readonly Vector2 normal;
    public readonly Collider2D collider;
    public readonly Collider2D otherCollider;

    internal ContactPoint2D(Vector2 point, Vector2 normal, Collider2D collider, Collider2D otherCollider)
    {
        this.point = point;
        this.normal = normal;
        this.collider = collider;
        this.otherCollider = otherCollider;
    }
}

/// <summary>
/// One contact event as the receiver sees it: <see cref="collider"/> is the other party,
/// <see cref="otherCollider"/> the receiver's own. The physics reuses one record for every event,
/// so read it inside the handler and keep no reference to it.
/// </summary>
public sealed class Collision2D
{
    readonly ContactPoint2D[] points = new ContactPoint2D[2];

    public Collider2D collider { get; private set; } = null!;
    public Collider2D otherCollider { get; private set; } = null!;
    public Rigidbody2D? rigidbody => collider.attachedRigidbody;
    public Rigidbody2D? otherRigidbody => otherCollider.attachedRigidbody;

    /// <summary>The other collider's object.</summary>
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;

    /// <summary>The other body's velocity minus the receiver's, in units per second (at first touch for enter events).</summary>
    public Vector2 relativeVelocity { get; private set; }

    public int contactCount { get; private set; }

    public ContactPoint2D GetContact(int index)
    {
        if ((uint)index >= (uint)contactCount) throw new ArgumentOutOfRangeException(nameof(index));
        return points[index];
    }

    /// <summary>Copies the contact points into the caller's buffer; returns how many were written.</summary>
    public int GetContacts(ContactPoint2D[] buffer)
    {
        int n = Math.Min(contactCount, buffer.Length);
        for (int i = 0; i < n; i++) buffer[i] = points[i];
        return n;
    }

    internal void Fill(Collider2D other, Collider2D own, Vector2 relVel, int count, Vector2 p0, Vector2 p1, Vector2 normal)
    {
        collider = other;
        otherCollider = own;
        relativeVelocity = relVel;
        contactCount = count;
        if (count > 0) points[0] = new ContactPoint2D(p0, normal, other, own);
        if (count > 1) points[1] = new ContactPoint2D(p1, normal, other, own);
    }
}

/// <summary>A query hit in world units. Converts to false when nothing was hit.</summary>
public struct RaycastHit2D
{
    public Vector2 point;
    public Vector2 normal;
    public float distance;
    /// <summary>Share of the ray's length at the hit (0 for overlap hits).</summary>
    public float fraction;
    public Collider2D? collider;

    public readonly Rigidbody2D? rigidbody => collider?.attachedRigidbody;
    public readonly Transform? transform => collider?.transform;

    public static implicit operator bool(RaycastHit2D hit) => hit.collider is not null;
}

public struct JointMotor2D
{
    /// <summary>Degrees per second; positive turns the body clockwise (see <see cref="HingeJoint2D"/>).</summary>
    public float motorSpeed;
    /// <summary>World units: force × units.</summary>
    public float maxMotorTorque;

    public JointMotor2D(float motorSpeed, float maxMotorTorque)
    {
        this.motorSpeed = motorSpeed;
        this.maxMotorTorque = maxMotorTorque;
    }
}

public struct JointAngleLimits2D
{
    /// <summary>Degrees relative to the authored pose.</summary>
    public float min;
    public float max;

    public JointAngleLimits2D(float min, float max)
    {
        this.min = min;
        this.max = max;
    }
}
