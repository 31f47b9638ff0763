
namespace Engine.Physics;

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
