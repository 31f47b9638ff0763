/*
 * Checks how input scripted on a HeadlessHost reaches game code as touches, tilt and the back key.
 * A test acts through the host, runs a frame where the state has to advance, and reads the static
 * Input members back.
 */
using System.Numerics;

namespace Engine.Tests.Core;

[Collection(EngineCollection.Name)]
public class InputTests
{
    [Fact]
    public void ScriptedPressDragAndReleaseGiveTheFivePhases()
    {
        using var host = new HeadlessHost();
        var phases = new List<TouchPhase>();
        void Record()
        {
            Assert.Equal(1, Input.touchCount);
            var t = Input.GetTouch(0);
            Assert.Equal(Input.MouseFinger, t.fingerId);
            phases.Add(t.phase);
        }

        host.Press(new Vector2(100, 200)); Record();
        host.Frame(); Record();
        host.DragTo(new Vector2(150, 260)); Record();
        Assert.Equal(new Vector2(50, 60), Input.GetTouch(0).deltaPosition);
        host.Release(); Record();
        host.Frame();
        Assert.Equal(0, Input.touchCount);

        // Began is already covered, so this press goes unrecorded; it only supplies a touch for
        // the background switch to cancel.
        host.Press(new Vector2(10, 10));
        host.SetInBackground(true);
        host.Frame(); Record();

        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Moved, TouchPhase.Ended, TouchPhase.Canceled }, phases);
    }

    [Fact]
    public void HeldKeysAreTouchesInTheMiddleOfEachHalf()
    {
        using var host = new HeadlessHost();
        host.Input.LeftHeld = true;
        host.Input.RightHeld = true;
        host.Input.Tilt = -3f;
        host.Frame();
        Assert.Equal(2, Input.touchCount);
        // These are the centres of the halves of a 1080 wide screen: 1080 / 4 = 270 and 3 * 1080 /
        // 4 = 810.
        Assert.Equal(new Vector2(270, 960), Input.GetTouch(0).position);
        Assert.Equal(new Vector2(810, 960), Input.GetTouch(1).position);
        // The tilt of -3 set above is limited to -1.
        Assert.Equal(-1f, Input.acceleration.X);
        host.Input.LeftHeld = false;
        host.Frame();
        Assert.Contains(Input.touchesList, t => t.fingerId == Input.LeftKeyFinger && t.phase == TouchPhase.Ended);
    }

    [Fact]
    public void BackKeyIsAnEdgeForOneFrame()
    {
        using var host = new HeadlessHost();
        host.PressBack();
        Assert.True(Input.backKeyDown);
        host.Frame();
        Assert.False(Input.backKeyDown);
    }
}
