/*
 * Checks how CollisionDispatch turns 2D trigger and collision callbacks into events chosen by the
 * other object's tag. Record subscribes a logger to the component's events by reflection; a test
 * then either calls the trigger methods itself or lets a hosted physics run make the contact, and
 * compares the logged event names. The last test counts calls instead, to pin down how repeated
 * subscriptions behave. Every test opens a HeadlessHost before it creates a GameObject.
 */
using System.Numerics;
using Engine;
using Glimmerun;

namespace Game.Tests.Table;

[Collection(EngineCollection.Name)]
public class CollisionDispatchTests
{
    static readonly string[] Kinds = ["Flipper", "Wall", "Pickup", "Powerup", "Grinder", "SlowMotion", "SoundEffect"];

    // Subscribes a recorder to every event; each entry is "<Kind><Group>".
    static List<string> Record(CollisionDispatch d)
    {
        var log = new List<string>();
        // Reflection finds every public event, so one raised for the wrong tag also lands in the
        // log and fails the comparison.
        foreach (var ev in typeof(CollisionDispatch).GetEvents())
        {
            var name = ev.Name;
            // AddEventHandler throws when the delegate type differs from the event's, so an event
            // with a third signature needs its own branch here.
            Delegate handler = ev.EventHandlerType == typeof(Action<Collider2D>)
                ? new Action<Collider2D>(_ => log.Add(name))
                : new Action<Collision2D>(_ => log.Add(name));
            ev.AddEventHandler(d, handler);
        }
        return log;
    }

    static Collider2D Tagged(string tag)
    {
        var go = new GameObject("other") { tag = tag };
        var c = go.AddComponent<BoxCollider2D>();
        c.isTrigger = true;
        return c;
    }

    [Theory]
    [InlineData("Flipper", "onFlipperEnterTrigger onFlipperStayTrigger onFlipperExitTrigger")]
    [InlineData("Table", "onWallEnterTrigger onWallStayTrigger onWallExitTrigger")]
    [InlineData("Pickup", "onPickupEnterTrigger onPickupStayTrigger onPickupExitTrigger")]
    [InlineData("Powerup", "onPowerupEnterTrigger onPowerupStayTrigger onPowerupExitTrigger")]
    [InlineData("Grinder", "onGrinderEnterTrigger onGrinderStayTrigger onGrinderExitTrigger")]
    [InlineData("SlowMotion", "onSlowMotionEnterTrigger onSlowMotionStayTrigger onSlowMotionExitTrigger")]
    [InlineData("SoundEffect", "onSoundEffectEnterTrigger")]
    [InlineData("Untagged", "")]
    [InlineData("Ball", "")]
    public void TriggerCallbacksRaiseTheEventOfTheOtherObjectsTag(string tag, string expected)
    {
        using var host = new HeadlessHost();
        var d = new GameObject("Face").AddComponent<CollisionDispatch>();
        var log = Record(d);
        var other = Tagged(tag);

        // Direct calls fix the order as enter, stay, exit, which is the order of the names in the
        // expected string. A tag that raises nothing leaves the log empty, and joining it gives
        // "".
        d.OnTriggerEnter2D(other);
        d.OnTriggerStay2D(other);
        d.OnTriggerExit2D(other);

        Assert.Equal(expected, string.Join(" ", log));
    }

    [Theory]
    [InlineData("Table", "onWallEnterHit")]
    [InlineData("Flipper", "onFlipperEnterHit")]
    [InlineData("SoundEffect", "")]   // a solid sound object raises nothing
    [InlineData("Untagged", "")]
    public void ABallLandingOnATaggedBlockRaisesItsContactEvents(string tag, string firstEvent)
    {
        using var host = new HeadlessHost();
        var face = new GameObject("Face") { tag = "Ball" };
        // The ball's underside starts at 60 - 20 = 40 and the block's top is at 20, so the ball
        // falls 20 units before the first contact.
        face.transform.position = new Vector3(0, 60, 0);
        face.AddComponent<Rigidbody2D>();
        face.AddComponent<CircleCollider2D>().radius = 20;
        var d = face.AddComponent<CollisionDispatch>();
        var log = Record(d);
        var block = new GameObject("block") { tag = tag };
        block.AddComponent<BoxCollider2D>().size = new Vector2(400, 40);

        host.RunSeconds(1f);

        if (firstEvent == "") Assert.Empty(log);
        else
        {
            // The stay event's name is built from the enter one: onWallEnterHit becomes
            // onWallStayHit. Both colliders are solid, so no trigger event may appear.
            Assert.Equal(firstEvent, log[0]);
            Assert.Contains(firstEvent.Replace("Enter", "Stay"), log);
            Assert.DoesNotContain(log, e => e.Contains("Trigger"));
        }
    }

    [Fact]
    public void AHandlerSubscribedTwiceRunsTwiceAndUnsubscribingOnceLeavesOne()
    {
        using var host = new HeadlessHost();
        var d = new GameObject("Face").AddComponent<CollisionDispatch>();
        int calls = 0;
        Action<Collider2D> h = _ => calls++;
        d.onPickupEnterTrigger += h;
        d.onPickupEnterTrigger += h;
        var pickup = Tagged("Pickup");

        d.OnTriggerEnter2D(pickup);
        Assert.Equal(2, calls);

        // Removing a delegate takes out one matching entry, so one of the two remains and the
        // count goes from 2 to 3.
        d.onPickupEnterTrigger -= h;
        d.onPickupEnterTrigger -= (Action<Collider2D>)(_ => { });   // not subscribed: nothing happens
        d.OnTriggerEnter2D(pickup);
        Assert.Equal(3, calls);
    }
}
