/*
 * Checks how GameInput turns touches and sideways acceleration into pressed halves, nudges and
 * tilts. The tests call the Tick overload that is handed the time step, settings, touches,
 * acceleration and screen size, so no engine host is needed. State kept between ticks is what most
 * of them examine, so the order of the Tick calls matters.
 */
using System.Numerics;
using Engine;
using Glimmerun;

namespace Game.Tests.Table;

[Collection(EngineCollection.Name)]
public class GameInputTests
{
    const float W = 1080, H = 1920;
    static readonly KilnServerSettings TiltOn = new() { useAccelerometerTilt = true };

    /// <summary>
    /// The height is fixed, and the closest-touch query uses the same one, so only the x distance
    /// decides there.
    /// </summary>
    static Touch At(float x, TouchPhase phase, int finger = 0) =>
        new() { fingerId = finger, position = new Vector2(x, 500), phase = phase };

    [Theory]
    [InlineData(540f, TouchPhase.Began, false, true)]       // exactly the middle is the left half
    [InlineData(540.5f, TouchPhase.Began, true, false)]
    [InlineData(0f, TouchPhase.Stationary, false, true)]
    [InlineData(1079f, TouchPhase.Moved, true, false)]
    [InlineData(100f, TouchPhase.Ended, false, false)]      // a finger lifted this frame presses nothing
    [InlineData(900f, TouchPhase.Canceled, false, false)]
    public void ATouchPressesTheHalfItIsIn(float x, TouchPhase phase, bool touchingLeft, bool touchingRight)
    {
        var input = new GameInput();
        input.Tick(0.016f, TiltOn, [At(x, phase)], 0f, W, H);
        Assert.Equal((touchingLeft, touchingRight), (input.touchingLeft, input.touchingRight));
    }

    [Fact]
    public void WhileDisabledNoHalfIsPressedAndTheLastTouchesStillAnswerTheClosestQuery()
    {
        var input = new GameInput();
        input.Tick(0.016f, TiltOn, [At(100, TouchPhase.Began, 1), At(1000, TouchPhase.Began, 2)], 0f, W, H);
        input.IsDisabled = true;
        // Finger 3 must not replace the stored touches. From x 900, finger 2 is 100 away and
        // finger 1 is 800 away, so the answer is 2.
        input.Tick(0.016f, TiltOn, [At(500, TouchPhase.Began, 3)], 0f, W, H);

        Assert.False(input.touchingLeft || input.touchingRight);
        Assert.Equal(2, input.GetClosestTouchToPos(new Vector2(900, 500))!.Value.fingerId);
        Assert.Null(new GameInput().GetClosestTouchToPos(Vector2.Zero));
    }

    [Fact]
    public void ANudgeNeedsMoreThanTheTriggerChangeAndWaitsOutItsCooldown()
    {
        var settings = new KilnServerSettings { useAccelerometerNudge = true, useAccelerometerTilt = true };
        var input = new GameInput { tiltBase = 0f };
        // Gives the input a first reading of 0, against which the next tick's change is measured.
        input.Tick(0.1f, settings, [], 0f, W, H);
        input.Tick(0.1f, settings, [], 0.4f, W, H);          // exactly the trigger: no nudge
        Assert.False(input.nudgedLeft || input.nudgedRight);

        input.Tick(0.1f, settings, [], -0.1f, W, H);         // −0.5: a nudge to the left
        Assert.True(input.nudgedLeft && input.nudgedLeftLast);
        Assert.False(input.tiltingLeft || input.tiltingRight);   // with both switches only the nudge is read

        // The change from -0.1 to 0.9 would be large enough for a nudge to the right.
        input.Tick(0.1f, settings, [], 0.9f, W, H);          // within the cooldown: ignored
        Assert.False(input.nudgedRight);
        // Three seconds at a steady 0.9 produce no change while the cooldown runs out, so the
        // following swing of -1.8 counts again.
        for (int i = 0; i < 30; i++) input.Tick(0.1f, settings, [], 0.9f, W, H);
        input.Tick(0.1f, settings, [], -0.9f, W, H);
        Assert.True(input.nudgedLeft);
    }

    [Fact]
    public void TiltCountsBeyondItsThresholdFromTheBaseAndMissingSettingsKeepTheFlags()
    {
        var input = new GameInput { tiltBase = 0.2f };
        input.Tick(0.016f, TiltOn, [], 0.5f, W, H);
        Assert.False(input.tiltingRight);                    // exactly 0.3 from the base
        // This is 0.4 to the left of the base of 0.2, beyond the threshold.
        input.Tick(0.016f, TiltOn, [], -0.2f, W, H);
        Assert.True(input.tiltingLeft);

        // Without settings the tick leaves everything alone: 0.9 would be a clear tilt to the
        // right, yet both the old flag and the old reading remain.
        input.Tick(0.016f, null, [], 0.9f, W, H);
        Assert.True(input.tiltingLeft);
        Assert.Equal(-0.2f, input.curAccelX);
    }
}
