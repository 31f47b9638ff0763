using System.Numerics;

namespace Engine.Physics;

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
