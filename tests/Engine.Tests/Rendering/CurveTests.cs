using System.Numerics;

namespace Engine.Tests.Rendering;

public class CurveTests
{
    [Theory]
    [InlineData(-1f, 0f)]      // clamped before the first key
    [InlineData(0.25f, 0.15625f)] // flat tangents: 3u² - 2u³
    [InlineData(0.5f, 0.5f)]
    [InlineData(2f, 1f)]       // clamped after the last key
    public void FlatTangentsEaseInAndOut(float t, float expected)
    {
        var curve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(1, 1));
        Assert.Equal(expected, curve.Evaluate(t), 5);
    }

    [Fact]
    public void TangentsShapeTheSegment()
    {
        Assert.Equal(0.5f, AnimationCurve.Linear(0, 0, 2, 1).Evaluate(1), 5);
        // A steep out-tangent overshoots: 3u² - 2u³ + 4(u³ - 2u² + u) at u = 0.5 is 1.
        var over = new AnimationCurve(new Keyframe(0, 0, 0, 4), new Keyframe(1, 1, 0, 0));
        Assert.Equal(1f, over.Evaluate(0.5f), 5);
        // Keys authored out of order still evaluate by time.
        var unsorted = new AnimationCurve(new Keyframe(1, 10, 10, 10), new Keyframe(0, 0, 10, 10));
        Assert.Equal(5f, unsorted.Evaluate(0.5f), 4);
        var loop = AnimationCurve.Linear(0, 0, 1, 1);
        loop.postWrapMode = CurveWrapMode.Loop;
        Assert.Equal(0.25f, loop.Evaluate(1.25f), 4);
    }

    [Fact]
    public void GradientBlendsColourAndAlphaKeysSeparately()
    {
        var g = new Gradient();
        g.SetKeys([new(Color.red, 0), new(Color.blue, 1)], [new(1, 0), new(0, 0.5f)]);
        var mid = g.Evaluate(0.25f);
        Assert.Equal(new Color(0.75f, 0, 0.25f, 0.5f), mid);
        Assert.Equal(0f, g.Evaluate(0.9f).a);
        g.mode = GradientMode.Fixed;
        Assert.Equal(Color.blue.WithAlpha(0), g.Evaluate(0.75f));
    }

    [Fact]
    public void SmoothDampApproachesWithoutOvershootAndHonoursTheSpeedLimit()
    {
        var v = Vector2.Zero;
        var p = Vector2.Zero;
        var target = new Vector2(100, 0);
        float maxStep = 0;
        for (int i = 0; i < 600; i++)
        {
            var next = Mathf.SmoothDamp(p, target, ref v, 0.3f, 50f, 1f / 60);
            maxStep = MathF.Max(maxStep, (next - p).Length());
            Assert.True(next.X <= 100f);
            p = next;
        }
        Assert.Equal(100f, p.X, 2);
        Assert.True(maxStep <= 50f / 60 + 0.01f, $"moved {maxStep} in one frame");

        float fv = 0;
        // One long step lands close to the target, never past it.
        float f = Mathf.SmoothDamp(0, 10, ref fv, 0.1f, 1f);
        Assert.InRange(f, 9.5f, 10f);
    }
}
