using System.Numerics;
using Engine;

namespace Glimmerun;

/// <summary>Idle motion on real time: a rocking turn, a float up and down, a bulge; each on its own switch.</summary>
public class UIBounce : Behaviour
{
    public bool rotate;
    public float rotationSpeed = 1;
    public float rotationAmout = 45;
    public bool floatUpDown;
    public float floatSpeed = 1;
    public float floatAmount;
    public bool bulge;
    public Vector2 bulgeSpeed;
    public Vector2 bulgeAmount;
    public Vector2 originalLocalPos;
    public Vector2 originalLocalScale;

    protected override void Awake()
    {
        var t = transform;
        originalLocalPos = new Vector2(t.localPosition.X, t.localPosition.Y);
        originalLocalScale = new Vector2(t.localScale.X, t.localScale.Y);
    }

    protected override void Update() => Apply((float)Time.realtimeSinceStartup);

    /// <summary>The pose at real time t seconds (radians inside the sines).</summary>
    public void Apply(float t)
    {
        var tr = transform;
        if (rotate) tr.rotation = Rotation.Euler(0, 0, rotationAmout * MathF.Sin(t * rotationSpeed));
        if (floatUpDown) tr.localPosition = new Vector3(originalLocalPos.X, originalLocalPos.Y + MathF.Sin(t * floatSpeed) * floatAmount, 0);
        if (bulge)
            tr.localScale = new Vector3(originalLocalScale.X + MathF.Sin(t * bulgeSpeed.X) * bulgeAmount.X,
                originalLocalScale.Y + MathF.Sin(t * bulgeSpeed.Y) * bulgeAmount.Y, 0);
    }
}

/// <summary>Moves a header down out of a notched screen's cut-out; desktop screens have none.</summary>
public class IPhoneXSpacer : Behaviour
{
    public const float SPACING_Y = -32;
    public float originalY;

    /// <summary>Whether the screen has a notch; the desktop never has.</summary>
    public static Func<bool> IsNotched = static () => false;

    protected override void Awake() => originalY = transform.localPosition.Y;

    protected override void OnEnable()
    {
        if (!IsNotched()) return;
        var p = transform.localPosition;
        transform.localPosition = new Vector3(p.X, originalY + SPACING_Y, p.Z);
    }
}
