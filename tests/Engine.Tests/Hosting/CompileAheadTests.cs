/*
 * Compiles a component type ahead of use and checks that the runtime's compiled-method count rises
 * while the component's own code stays unrun, which its shared counter would betray.
 */
namespace Engine.Tests.Hosting;

public class CompileAheadTests
{
    static int calls;

    sealed class UncalledComponent : Behaviour
    {
        public void Touch() => calls++;
        protected override void Update() => calls++;
        public int Generic<T>() => ++calls;
    }

    [Fact]
    public async Task CompilingAheadRunsNothingAndFinishes()
    {
        calls = 0;
        CompileAhead.InitialisePhysicsTypes();
        long before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: false);
        // The same type is listed twice, so the task must also finish when an entry repeats.
        await CompileAhead.Start([typeof(UncalledComponent), typeof(UncalledComponent)]).WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Equal(0, calls);
        Assert.True(System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: false) > before);
    }
}
