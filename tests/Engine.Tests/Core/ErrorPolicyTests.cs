/*
 * Checks how the engine treats exceptions thrown by game code: they are caught and counted,
 * repeats are logged once, and the frame goes on, unless GameCodeErrors.Surface lets them reach
 * the caller. Faulty throws on demand and counts its calls, so a test can tell whether a hook ran
 * apart from what was logged. The tests script their faults first, run frames on a HeadlessHost,
 * then compare the captured log with the counters.
 */
using System.Collections;
using System.Numerics;

namespace Engine.Tests.Core;

/// <summary>
/// Scene, log and error count are reached through statics. xUnit does not run classes of one
/// collection in parallel, so sharing it keeps these tests apart.
/// </summary>
[Collection(EngineCollection.Name)]
public class ErrorPolicyTests
{
    sealed class Faulty : Behaviour, ICollisionHandler2D
    {
        public Func<string?> UpdateFault = () => null;
        public bool FaultInStart, FaultInContact;
        public int Updates, Contacts;
        protected override void Start()
        {
            if (FaultInStart) throw new InvalidOperationException("start broke");
        }
        protected override void Update()
        {
            // Counted before the throw, so Updates tells how often the hook ran even when it
            // failed.
            Updates++;
            if (UpdateFault() is { } m) throw new InvalidOperationException(m);
        }
        public void OnCollisionEnter2D(Collision2D c)
        {
            Contacts++;
            if (FaultInContact) throw new NullReferenceException("contact broke");
        }
        public void OnCollisionStay2D(Collision2D c) { }
        public void OnCollisionExit2D(Collision2D c) { }
    }

    [Fact]
    public void FaultsAreLoggedOncePerBehaviourAndMessageAndTheFrameGoesOn()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        var parent = new GameObject("Table");
        var bad = new GameObject("Bumper", parent.transform).AddComponent<Faulty>();
        bad.FaultInStart = true;
        int frame = 0;
        // The lambda captures the variable itself, so the loop below changes the message: frames 0
        // to 2 share one text, frames 3 and 4 give one each.
        bad.UpdateFault = () => frame < 3 ? "same fault" : $"fault {frame}";
        var good = new GameObject("Score").AddComponent<Faulty>();

        for (; frame < 5; frame++) host.Frame();

        Assert.Equal(5, good.Updates);
        Assert.Equal(5, bad.Updates);     // a throwing Start does not stop its Update
        var errors = log.Errors.ToList();
        // Start once, "same fault" once for three frames, then one line per new message.
        Assert.Equal(4, errors.Count);
        Assert.Contains("[Start] Faulty on 'Table/Bumper' threw InvalidOperationException: start broke", errors[0]);
        Assert.Contains("[Update] Faulty on 'Table/Bumper' threw InvalidOperationException: same fault", errors[1]);
        Assert.Contains("fault 3", errors[2]);
        // One Start fault, three of the same fault and two new messages make 1 + 3 + 2 = 6.
        Assert.Equal(6, GameCodeErrors.Count);   // every fault counts, logged or not
    }

    [Fact]
    public void ContactHandlersRoutinesAndCallbacksFollowThePolicyAndTestsCanSurfaceFaults()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        var ball = new GameObject("Ball");
        ball.transform.position = new Vector3(0, 30, 0);
        ball.AddComponent<Rigidbody2D>();
        ball.AddComponent<CircleCollider2D>().radius = 10;
        var first = ball.AddComponent<Faulty>();
        first.FaultInContact = true;
        var second = ball.AddComponent<Faulty>();
        var floor = new GameObject("Floor");
        floor.AddComponent<BoxCollider2D>().size = new Vector2(400, 20);
        first.StartRoutine(Broken());
        MainThread.Post(() => throw new FormatException("posted broke"));

        host.RunSeconds(1f);

        Assert.Equal(1, first.Contacts);
        Assert.Equal(1, second.Contacts);   // the next handler on the object still hears the contact
        var errors = string.Join("\n", log.Errors);
        Assert.Contains("[OnCollisionEnter2D] Faulty on 'Ball' threw NullReferenceException", errors);
        Assert.Contains("[Routine] Faulty on 'Ball' threw ArgumentException: routine broke", errors);
        Assert.Contains("[MainThread] A callback threw FormatException: posted broke", errors);

        GameCodeErrors.Surface = true;
        second.UpdateFault = () => "now loud";
        // Assert.Throws wants the exact type, so the exception must leave Frame unwrapped.
        var thrown = Assert.Throws<InvalidOperationException>(() => host.Frame());
        Assert.Equal("now loud", thrown.Message);

        static IEnumerator Broken()
        {
            // The first step runs inside StartRoutine, so this yield moves the throw into a later
            // frame, where the loop has to handle it.
            yield return null;
            throw new ArgumentException("routine broke");
        }
    }
}
