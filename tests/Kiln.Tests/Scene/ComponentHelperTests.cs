/*
 * Covers the extension methods on animators, layer masks, rigidbodies and components. The animator
 * tests share a factory that builds a controller with one looping state, then read timing or
 * parameters back through the helpers. Tests that create objects open a HeadlessHost first, and
 * they step it with Frame where time must pass or a destruction must complete.
 */
using Engine;

namespace Kiln.Tests;

[Collection(KilnStatics.Name)]
public class ComponentHelperTests
{
    sealed class Marker : Behaviour { }

    /// <summary>
    /// The clip lasts 2 seconds and loops, so normalized time can pass 1. Two parameters share the
    /// name "grounded" with different types, which lets a test see which one a lookup returns.
    /// </summary>
    static Animator MakeAnimator(out AnimationClip run)
    {
        var animator = new GameObject("A").AddComponent<Animator>();
        run = new AnimationClip("Run", 2f, true);
        animator.runtimeAnimatorController = new AnimatorController
        {
            states = { new AnimatorState { name = "Run", motion = run } },
            parameters =
            {
                new AnimatorControllerParameter { name = "speed", type = AnimatorControllerParameterType.Float, defaultFloat = 1.5f },
                new AnimatorControllerParameter { name = "grounded", type = AnimatorControllerParameterType.Bool },
                new AnimatorControllerParameter { name = "grounded", type = AnimatorControllerParameterType.Int },
            },
        };
        return animator;
    }

    [Fact]
    public void StateTimingReadsLoopsAndFraction()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var animator = MakeAnimator(out _);
        // Normalized time 2.7 means two finished loops and 0.7 of a third. With a 2 second clip,
        // 0.7 * 2 = 1.4 seconds have passed in this loop and 0.3 * 2 = 0.6 remain; the earlier
        // loops do not count towards either.
        animator.Play("Run", 0, 2.7f);

        Assert.Equal(2, animator.GetNumTimesPlayed());
        Assert.Equal(2, animator.GetNumTimesPlayed("Run"));
        Assert.Equal(0, animator.GetNumTimesPlayed("Jump"));
        Assert.Equal(0.7f, animator.GetProgress(), 4);
        Assert.Equal(2f, animator.Length());
        Assert.Equal(0.6f, animator.TimeUntilCurrentStateEnds(), 4);
        Assert.Equal(1.4f, animator.TimeSinceStateStarted(), 4);
        Assert.True(animator.IsInState("Run"));
        Assert.True(animator.IsInState(Animator.StringToHash("Base Layer.Run")));

        // One frame adds 0.1 / 2 = 0.05 to the normalized time.
        host.Frame();   // time runs at speed 1
        Assert.Equal(2.75f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);

        animator.Reset();
        // The time must read exactly 0 even after this frame, not 0.05.
        host.Frame();
        Assert.Equal(0f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime);
    }

    [Fact]
    public void ParametersByNameAndHash()
    {
        using var host = new HeadlessHost();
        var animator = MakeAnimator(out _);
        // Reads the controller's default until a value is set.
        Assert.Equal(1.5f, animator.Floats("speed"));
        animator.Floats("speed", 3f);
        animator.Bools("grounded", true);
        Assert.Equal(3f, animator.Floats("speed"));
        Assert.True(animator.Bools("grounded"));

        // The first parameter in order wins when two share a name.
        Assert.Equal(AnimatorControllerParameterType.Bool, animator.GetParameter("grounded")!.type);
        Assert.Equal(AnimatorControllerParameterType.Bool, animator.GetParameter(Animator.StringToHash("grounded"))!.type);
        Assert.Null(animator.GetParameter("Speed"));
    }

    [Theory]
    [InlineData(0, 1, true)]
    [InlineData(3, 0b1000, true)]
    [InlineData(3, 0b0100, false)]
    [InlineData(35, 0b1000, true)]        // layer numbers wrap at 32
    [InlineData(31, int.MinValue, false)] // bit 31 reads as negative
    public void LayerMaskMembership(int layer, int mask, bool expected) =>
        Assert.Equal(expected, ((LayerMask)mask).IsInLayerMask(layer));

    [Fact]
    public void FreezePresets()
    {
        // The full set is 126 and the rotation bits are 112, so leaving rotation out gives 126 -
        // 112 = 14, the position bits. The last call replaces the constraints instead of adding to
        // them, so the position bits are gone.
        using var host = new HeadlessHost();
        var rb = new GameObject("R").AddComponent<Rigidbody>();
        rb.FreezeAllExcept(RigidbodyConstraints.FreezeRotation);
        Assert.Equal(RigidbodyConstraints.FreezePosition, rb.constraints);
        rb.FreezeAll();
        Assert.Equal((RigidbodyConstraints)126, rb.constraints);
        rb.FreezeRotation();
        Assert.Equal((RigidbodyConstraints)112, rb.constraints);
    }

    [Fact]
    public void ClearComponentsOfATypeReachesInactiveDescendants()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Root");
        var child = new GameObject("Child", root.transform);
        var own = root.AddComponent<Marker>();
        var deep = child.AddComponent<Marker>();
        var animator = child.AddComponent<Animator>();
        child.SetActive(false);

        root.transform.ClearComponents<Marker>();
        // The removed components are checked after a frame, when deferred destruction has been
        // carried out.
        host.Frame();
        Assert.False(own.IsAlive || deep.IsAlive);
        Assert.True(animator.IsAlive);
        Assert.Same(animator, child.transform.GetAnimator());
        Assert.Same(animator, animator.GetOrAddComponent<Animator>());
    }
}
