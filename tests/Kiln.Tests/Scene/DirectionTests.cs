/*
 * Pins down the eDirection flag helpers; they work on plain values, so no host or shared
 * collection is needed.
 */
namespace Kiln.Tests;

public class DirectionTests
{
    /// <summary>
    /// Mirroring swaps left and right and keeps the vertical part; a value with both sides set
    /// loses both, as the last case shows.
    /// </summary>
    [Theory]
    [InlineData(eDirection.LeftLow, eDirection.RightLow)]
    [InlineData(eDirection.RightHigh, eDirection.LeftHigh)]
    [InlineData(eDirection.Top, eDirection.Top)]
    [InlineData(eDirection.None, eDirection.None)]
    [InlineData(eDirection.Left | eDirection.Right | eDirection.Middle, eDirection.Middle)]
    public void MirrorSwapsSides(eDirection d, eDirection expected) => Assert.Equal(expected, d.GetMirror());

    [Fact]
    public void TestsReadSingleBits()
    {
        Assert.True(eDirection.RightHigh.IsTop());
        Assert.False(eDirection.RightHigh.IsLeft());
        Assert.False(eDirection.Left.IsCenter());
        Assert.True(eDirection.LeftMiddle.IsCenter());
        Assert.True(eDirection.RightLow.IsBottom());
    }
}
