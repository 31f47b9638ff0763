using System.Numerics;
using Engine;
using Kiln;

namespace Glimmerun;

/// <summary>A flipper's tuning. Angles are degrees from the drawn pose; forces are in world units.</summary>
public class FlipperDef : KilnAsset
{
    public string prefabName = "Flipper_0";
    public bool isRightFlipper;
    public PhysicsMaterial2D? physicsMaterial;
    /// <summary>The bat's mass; a light bat is knocked off its stops by the ball.</summary>
    public float mass = 0.1f;
    /// <summary>Impulse torque per tick during the kick.</summary>
    public float hitForce = 1000f;
    public float lowerAngle = -90f;
    public float upperAngle = 25f;
    public float retractMotorSpeed = 10000f;
    public float retractMaxMotorForce = 10000f;
    public float scale = 1f;
    public eAudio flipSound = eAudio.Flipper_0;
    public eAudio superFlipSound = eAudio.None;
}

/// <summary>Binder of a flipper template: the hinged bat "Main" with its "flipper" collider, and the shadow.</summary>
[RequireChildren("Main/flipper/flipper_test", "Shadow/shadowSprite")]
public class FlipperRefs : BaseRefs
{
    public new Transform transform = null!;
    public Transform Main = null!;
    public Transform Shadow = null!;
    public Collider2D collider2d = null!;
    public HingeJoint2D hinge = null!;
    public Rigidbody2D rb2D = null!;
    public PlatformEffector2D? platformEffector;
    public SpriteRenderer? mainR;
    public SpriteRenderer? main2R;
    public SpriteRenderer? shadR;
    public Sprite? mainFlipper;
    public Sprite? mainFlipperShadow;
    public Sprite? batFlipper, batFlipperShadow;
    public bool rightFlipper;

    protected override void Awake()
    {
        base.Awake();
        transform = base.transform;
        Main = transform.Find("Main")!;
        hinge = Main.GetComponent<HingeJoint2D>()!;
        rb2D = Main.GetComponent<Rigidbody2D>()!;
        Shadow = transform.Find("Shadow")!;
        shadR = Shadow.Find("shadowSprite")?.GetComponent<SpriteRenderer>();
        mainFlipperShadow = shadR?.sprite;
        var flipper = Main.Find("flipper")!;
        mainR = flipper.GetComponent<SpriteRenderer>();
        main2R = flipper.Find("flipper_test")?.GetComponent<SpriteRenderer>();
        mainFlipper = mainR?.sprite;
        collider2d = flipper.GetComponent<Collider2D>()!;
        platformEffector = flipper.GetComponent<PlatformEffector2D>();
    }

    public void SetDefSettings(FlipperDef? def)
    {
        if (def is null) return;
        rightFlipper = def.isRightFlipper;
        transform.localScale = new Vector3(def.isRightFlipper ? -def.scale : def.scale, def.scale, 0f);
    }

    /// <summary>The shadow turns with the bat (the planar angle is in radians, the z rotation takes degrees).</summary>
    public void SetCurrentRotation() => Shadow.rotation = Rotation.AboutZ(Rotation.PlanarAngle(Main.rotation) * Rotation.Rad2Deg);
}

/// <summary>A physics bat on a hinge: kicked by impulse torque for the first 0.3 s of a press, then held; the motor pulls it back.</summary>
public class Flipper : KilnObject, ITableProp
{
    public const float FLIP_TIME_COMPLETE = 0.3f;

    public Transform t;
    public FlipperRefs refs;
    public FlipperDef def;
    public float flipTime;
    public bool flipped;
    public float rotationDuringFlip;

    public Flipper(FlipperRefs refs, FlipperDef def)
    {
        this.refs = refs;
        this.def = def;
        t = refs.transform;
        refs.SetDefSettings(def);
        refs.hinge.useMotor = false;
        Unflip();
        Tick(0f);
        SetHingeSettings();
    }

    /// <summary>Clones the definition's template at (x, y, 0); null when neither the definition, its fallback nor the template exists.</summary>
    public static Flipper? Spawn(Vector2 spawnPos, string? defName)
    {
        var def = GameCode.GetAsset<FlipperDef>(AB.flipperdefs, string.IsNullOrEmpty(defName) ? "Flipper_0" : defName, "Flipper_0");
        if (def is null) return null;
        var refs = TableAssets.Spawn<FlipperRefs>(AB.flippers, def.prefabName, new Vector3(spawnPos, 0f));
        if (refs is null) return null;
        var flipper = new Flipper(refs, def);
        if (refs.collider2d is not null) GameCode.flipperDic[refs.collider2d.GetInstanceID()] = flipper;
        return flipper;
    }

    /// <summary>A right flipper follows the right half of the screen (<see cref="GameInput.touchingLeft"/>), a left one the left half.</summary>
    public bool IsPressed(GameInput? input)
    {
        if (input is null) return false;
        return def.isRightFlipper ? input.touchingLeft || input.editorLeft : input.touchingRight || input.editorRight;
    }

    public void Tick(float dt)
    {
        var rb = refs.rb2D;
        rb.mass = def.mass;
        rb.sharedMaterial = def.physicsMaterial;

        if (IsPressed(GameCode.Game?.Input))
        {
            flipTime += dt;
            Flip();
        }
        else if (flipped)
        {
            flipTime = 0f;
            Unflip();
        }

        var ballType = GameCode.Game?.ball?.ballType ?? BallType.None;
        bool effectors = ballType != BallType.Ghost;
        GamePlatform.platformEffectorsEnabled = effectors;
        // The bat's own one-way effector stays on: a switched-off effector lets everything through, and a Ghost
        // ball would fall through every bat.
        if (refs.platformEffector is not null && !refs.platformEffector.enabled) refs.platformEffector.enabled = true;

        bool bat = ballType == BallType.Baseball;
        if (refs.mainR is not null) refs.mainR.sprite = bat ? refs.batFlipper : refs.mainFlipper;
        if (refs.main2R is not null) refs.main2R.sprite = bat ? refs.batFlipper : refs.mainFlipper;
        if (refs.shadR is not null) refs.shadR.sprite = bat ? refs.batFlipperShadow : refs.mainFlipperShadow;
        refs.SetCurrentRotation();
    }

    public void Flip()
    {
        flipped = true;
        refs.hinge.useMotor = false;
        var rb = refs.rb2D;
        if (flipTime < FLIP_TIME_COMPLETE)
        {
            rb.AddTorque(def.isRightFlipper ? -def.hitForce : def.hitForce, ForceMode2D.Impulse);
            rotationDuringFlip = rb.rotation;
        }
        else
        {
            rb.angularVelocity = 0f;
            rb.rotation = rotationDuringFlip;
        }
    }

    public void Unflip()
    {
        float speed = def.isRightFlipper ? -def.retractMotorSpeed : def.retractMotorSpeed;
        refs.hinge.motor = new JointMotor2D(speed, def.retractMaxMotorForce);
        refs.hinge.useMotor = true;
    }

    /// <summary>
    /// The hinge counts angles clockwise and sorts its limits. A right flipper (mirrored) rises clockwise, so its
    /// limits are [lower, upper]; a left one rises anticlockwise, so its raised stop is −upper and its rest −lower.
    /// </summary>
    public void SetHingeSettings()
    {
        refs.hinge.limits = def.isRightFlipper
            ? new JointAngleLimits2D(def.lowerAngle, def.upperAngle)
            : new JointAngleLimits2D(-def.upperAngle, -def.lowerAngle);
        refs.hinge.useLimits = true;
    }

    public TablePropType GetPropType() => TablePropType.Flipper;

    public bool Dead() => false;

    public void Cleanup() => GameCode.DestroyIt(refs.GameObjectOrNull);

    public void SetActive(bool Value)
    {
        if (EngineObject.Exists(refs)) refs.gameObject.SetActiveIfNot(Value);
    }

    public Transform GetTransform() => t;

    public void EditorUpdate()
    {
        if (def is null || refs is null) return;
        refs.SetDefSettings(def);
        SetHingeSettings();
    }
}
