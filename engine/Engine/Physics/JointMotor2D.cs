
namespace Engine.Physics;

public struct JointMotor2D
{
    /// <summary>Degrees per second; positive turns the body clockwise (see <see cref="HingeJoint2D"/>).</summary>
    public float motorSpeed;
    /// <summary>World units: force × units.</summary>
    public float maxMotorTorque;

    public JointMotor2D(float motorSpeed, float maxMotorTorque)
    {
        this.motorSpeed = motorSpeed;
        this.maxMotorTorque = maxMotorTorque;
    }
}

public struct JointAngleLimits2D
{
    /// <summary>Degrees relative to the authored pose.</summary>
    public float min;
    public float max;

    public JointAngleLimits2D(float min, float max)
    {
        this.min = min;
        this.max = max;
    }
}
