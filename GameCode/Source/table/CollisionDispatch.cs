/*
 * Routes the ball's physics callbacks to events that other code subscribes to. Each of the six
 * callbacks hands the other object to Classify, which turns its tag into a small number, and then
 * switches on that number to raise the event for its own phase (enter, stay or exit) and kind
 * (solid contact or trigger). The numbers are a private agreement between Classify and the six
 * switches, so a new or renumbered kind has to be changed in all of them together. Nothing is
 * remembered between callbacks; the subscriber lists are the sole state.
 */
using Engine;
using Kiln;

namespace Glimmerun;

/// <summary>
/// Sits on the ball's physics object, receives its contact and trigger callbacks, classifies the other object by
/// its tag and raises the matching event. Untagged or unknown objects raise nothing.
/// </summary>
public sealed class CollisionDispatch : KilnScript, ICollisionHandler2D, ITriggerHandler2D
{
    /// <summary>
    /// Classify tests these tags in its own order, and TagBall is not among those it tests. The
    /// text must equal the tag set on the objects, or their contacts raise nothing.
    /// </summary>
    public const string TagFlipper = "Flipper", TagTable = "Table", TagPickup = "Pickup", TagPowerup = "Powerup",
        TagGrinder = "Grinder", TagSlowMotion = "SlowMotion", TagSoundEffect = "SoundEffect", TagBall = "Ball";

    // Field-like events swap their handler list with a compare-and-swap loop; removal drops the last equal handler.

    public event Action<Collision2D>? onFlipperEnterHit;
    /// <summary>
    /// Raised for objects tagged Table: the wall events in each group belong to that tag, kind 1 in
    /// Classify.
    /// </summary>
    public event Action<Collision2D>? onWallEnterHit;
    public event Action<Collision2D>? onPickupEnterHit;
    public event Action<Collision2D>? onPowerupEnterHit;
    public event Action<Collision2D>? onGrinderEnterHit;
    public event Action<Collision2D>? onSlowMotionEnterHit;

    /// <summary>
    /// The stay and exit groups repeat the six kinds of the enter group, in the same order. An
    /// event without subscribers is null, which is why each raise goes through a null-conditional
    /// call.
    /// </summary>
    public event Action<Collision2D>? onFlipperStayHit;
    public event Action<Collision2D>? onWallStayHit;
    public event Action<Collision2D>? onPickupStayHit;
    public event Action<Collision2D>? onPowerupStayHit;
    public event Action<Collision2D>? onGrinderStayHit;
    public event Action<Collision2D>? onSlowMotionStayHit;

    public event Action<Collision2D>? onFlipperExitHit;
    public event Action<Collision2D>? onWallExitHit;
    public event Action<Collision2D>? onPickupExitHit;
    public event Action<Collision2D>? onPowerupExitHit;
    public event Action<Collision2D>? onGrinderExitHit;
    public event Action<Collision2D>? onSlowMotionExitHit;

    /// <summary>
    /// Trigger events carry the other Collider2D itself, where the contact events above carry the
    /// whole Collision2D.
    /// </summary>
    public event Action<Collider2D>? onFlipperEnterTrigger;
    public event Action<Collider2D>? onWallEnterTrigger;
    public event Action<Collider2D>? onPickupEnterTrigger;
    public event Action<Collider2D>? onPowerupEnterTrigger;
    public event Action<Collider2D>? onGrinderEnterTrigger;
    public event Action<Collider2D>? onSlowMotionEnterTrigger;
    /// <summary>
    /// The one event for the SoundEffect tag; it has no stay, exit or solid-contact counterpart.
    /// </summary>
    public event Action<Collider2D>? onSoundEffectEnterTrigger;

    public event Action<Collider2D>? onFlipperStayTrigger;
    public event Action<Collider2D>? onWallStayTrigger;
    public event Action<Collider2D>? onPickupStayTrigger;
    public event Action<Collider2D>? onPowerupStayTrigger;
    public event Action<Collider2D>? onGrinderStayTrigger;
    public event Action<Collider2D>? onSlowMotionStayTrigger;

    public event Action<Collider2D>? onFlipperExitTrigger;
    public event Action<Collider2D>? onWallExitTrigger;
    public event Action<Collider2D>? onPickupExitTrigger;
    public event Action<Collider2D>? onPowerupExitTrigger;
    public event Action<Collider2D>? onGrinderExitTrigger;
    public event Action<Collider2D>? onSlowMotionExitTrigger;

    /// <summary>The event kind of a tag, in test order; -1 for none. At most seven ordinal comparisons.</summary>
    internal static int Classify(GameObject? other, bool trigger)
    {
        // A collider may have no game object to offer; -1 matches no case in the callers, so such
        // a contact is dropped quietly.
        if (other is null) return -1;
        if (other.CompareTag(TagFlipper)) return 0;
        if (other.CompareTag(TagTable)) return 1;
        if (other.CompareTag(TagPickup)) return 2;
        if (other.CompareTag(TagPowerup)) return 3;
        if (other.CompareTag(TagGrinder)) return 4;
        if (other.CompareTag(TagSlowMotion)) return 5;
        // Tested for triggers alone: a solid contact with a SoundEffect object falls through to -1
        // and raises nothing.
        if (trigger && other.CompareTag(TagSoundEffect)) return 6;
        return -1;
    }

    public void OnCollisionEnter2D(Collision2D collision)
    {
        // Touching an object tagged Table, for example, fails the Flipper test, passes the second,
        // yields 1 and raises onWallEnterHit. Handlers run synchronously inside the physics
        // callback, in the order they subscribed, and an exception in one keeps the later ones
        // from running.
        switch (Classify(collision.collider.GameObjectOrNull, trigger: false))
        {
            case 0: onFlipperEnterHit?.Invoke(collision); break;
            case 1: onWallEnterHit?.Invoke(collision); break;
            case 2: onPickupEnterHit?.Invoke(collision); break;
            case 3: onPowerupEnterHit?.Invoke(collision); break;
            case 4: onGrinderEnterHit?.Invoke(collision); break;
            case 5: onSlowMotionEnterHit?.Invoke(collision); break;
        }
    }

    public void OnCollisionStay2D(Collision2D collision)
    {
        // The tag is read afresh on each callback, so an object retagged during a contact raises
        // its stay events under the new kind.
        switch (Classify(collision.collider.GameObjectOrNull, trigger: false))
        {
            case 0: onFlipperStayHit?.Invoke(collision); break;
            case 1: onWallStayHit?.Invoke(collision); break;
            case 2: onPickupStayHit?.Invoke(collision); break;
            case 3: onPowerupStayHit?.Invoke(collision); break;
            case 4: onGrinderStayHit?.Invoke(collision); break;
            case 5: onSlowMotionStayHit?.Invoke(collision); break;
        }
    }

    public void OnCollisionExit2D(Collision2D collision)
    {
        // Classified by the tag at the moment of exit, so a retagged object can leave under a
        // different kind than it entered. Subscribers that pair enter with exit depend on the tag
        // staying the same.
        switch (Classify(collision.collider.GameObjectOrNull, trigger: false))
        {
            case 0: onFlipperExitHit?.Invoke(collision); break;
            case 1: onWallExitHit?.Invoke(collision); break;
            case 2: onPickupExitHit?.Invoke(collision); break;
            case 3: onPowerupExitHit?.Invoke(collision); break;
            case 4: onGrinderExitHit?.Invoke(collision); break;
            case 5: onSlowMotionExitHit?.Invoke(collision); break;
        }
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        // Passing true opens kind 6, so this switch has one case more than the contact switches.
        switch (Classify(other.GameObjectOrNull, trigger: true))
        {
            case 0: onFlipperEnterTrigger?.Invoke(other); break;
            case 1: onWallEnterTrigger?.Invoke(other); break;
            case 2: onPickupEnterTrigger?.Invoke(other); break;
            case 3: onPowerupEnterTrigger?.Invoke(other); break;
            case 4: onGrinderEnterTrigger?.Invoke(other); break;
            case 5: onSlowMotionEnterTrigger?.Invoke(other); break;
            case 6: onSoundEffectEnterTrigger?.Invoke(other); break;
        }
    }

    public void OnTriggerStay2D(Collider2D other)
    {
        // Classify can return 6 here too, but no case takes it: remaining inside a SoundEffect
        // trigger raises nothing.
        switch (Classify(other.GameObjectOrNull, trigger: true))
        {
            case 0: onFlipperStayTrigger?.Invoke(other); break;
            case 1: onWallStayTrigger?.Invoke(other); break;
            case 2: onPickupStayTrigger?.Invoke(other); break;
            case 3: onPowerupStayTrigger?.Invoke(other); break;
            case 4: onGrinderStayTrigger?.Invoke(other); break;
            case 5: onSlowMotionStayTrigger?.Invoke(other); break;
        }
    }

    public void OnTriggerExit2D(Collider2D other)
    {
        // As with stay, kind 6 has no case, so leaving a SoundEffect trigger is silent.
        switch (Classify(other.GameObjectOrNull, trigger: true))
        {
            case 0: onFlipperExitTrigger?.Invoke(other); break;
            case 1: onWallExitTrigger?.Invoke(other); break;
            case 2: onPickupExitTrigger?.Invoke(other); break;
            case 3: onPowerupExitTrigger?.Invoke(other); break;
            case 4: onGrinderExitTrigger?.Invoke(other); break;
            case 5: onSlowMotionExitTrigger?.Invoke(other); break;
        }
    }
}
