/*
 * Measures the bytes allocated on the current thread around work that must not allocate once it is
 * running. Each test first runs its scene so that one-time costs fall before the baseline, then
 * repeats the work and expects a difference of exactly zero. Mover and Waiter supply the load for
 * the frame test: transforms that change each frame and coroutines that keep suspending.
 */
using System.Collections;
using System.Numerics;

namespace Engine.Tests.Core;

[Collection(EngineCollection.Name)]
public class AllocationTests
{
    sealed class Mover : Behaviour
    {
        protected override void Update()
        {
            var p = transform.localPosition;
            transform.localPosition = new Vector3(p.X + Time.deltaTime, p.Y, p.Z);
            // Reading the world position after the local one has changed puts that path under the
            // measurement too.
            _ = transform.position;
        }
    }

    sealed class Waiter : Behaviour
    {
        /// <summary>
        /// Kept in a field and yielded repeatedly; a new WaitForSeconds in the loop would itself
        /// allocate.
        /// </summary>
        readonly WaitForSeconds wait = new(0.05f);

        protected override void Start() => StartRoutine(Loop());

        IEnumerator Loop()
        {
            while (true)
            {
                yield return null;
                yield return wait;
            }
        }
    }

    [Fact]
    public void SteadyStateFramesAllocateNothing()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Root");
        for (int i = 0; i < 500; i++)
            new GameObject($"O{i}", root.transform).AddComponent<Mover>();
        for (int i = 0; i < 20; i++)
            new GameObject($"W{i}").AddComponent<Waiter>();
        host.Input.MouseDown = true;
        // Warm-up: Start, the first coroutine steps and other first-time work happen here, outside
        // the measured 120 frames.
        host.RunFrames(30);

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void AnimatorStateQueriesAllocateNothing()
    {
        using var host = new HeadlessHost();
        var controller = new AnimatorController();
        controller.states.Add(new AnimatorState { name = "Idle", motion = new AnimationClip("Idle", 1f, true) });
        controller.states.Add(new AnimatorState { name = "Pop", motion = new AnimationClip("Pop", 0.5f) });
        var animator = new GameObject("A").AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        animator.Play("Pop");
        host.Frame();

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Results are gathered in a bool and asserted after the second reading, so the assertion's
        // own allocations are not counted.
        bool inState = true;
        for (int i = 0; i < 100; i++)
            inState &= animator.GetCurrentAnimatorStateInfo(0).IsName("Base Layer.Pop");
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(inState);
        Assert.Equal(0, allocated);
    }
}
