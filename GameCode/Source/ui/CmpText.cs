using System.Numerics;
using Engine;
using Kiln;

namespace Glimmerun;

/// <summary>The arguments of one floating text; setters answer the same object so calls chain.</summary>
[Serializable]
public class CmpTextArgs
{
    public string? text;
    public Vector2 spawnOffset;
    /// <summary>False: the pop and the colour cycle run on real time, through pause and bullet time.</summary>
    public bool useScaledTime;
    /// <summary>Degrees; above 0 the text gets a random tilt within plus or minus this.</summary>
    public float randRotation;
    public int fontSize = 22;
    public Color face = new(1, 1, 1, 1);
    public Color outline = new(0, 0, 0, 1);
    public Color underlay = new(1, 0, 0, 1);
    /// <summary>Seconds between two colour rotations.</summary>
    public float colorAnimSwitchRate = 0.1f;
    public float bulgeTime = 0.5f;
    public float bulgeAmount = 1f;

    public CmpTextArgs Clone() => (CmpTextArgs)MemberwiseClone();

    public CmpTextArgs SetText(string? Text)
    {
        text = Text;
        return this;
    }

    public CmpTextArgs SetColors(Color Face, Color Outline, Color Underlay)
    {
        face = Face;
        outline = Outline;
        underlay = Underlay;
        return this;
    }
}

/// <summary>
/// A text that pops up over the play field, bulges once and vanishes, rotating its face, outline and underlay
/// colours meanwhile. It has its own copy of its font material, so no other text changes colour with it.
/// </summary>
public class CmpText : UIElement
{
    public const string TemplateName = "Text";

    public CmpTextArgs args = new();
    public CmpTextRefs? refs;
    public UIKilnText? label;
    public TextLabel? textComponent;
    public Transform? t;
    public FontMaterial? mat;
    public bool dead;
    public Color[] colors = new Color[3];
    public int[] colorIndexes = { 0, 1, 2 };
    public float colorSwitchTime = 0.1f;
    public float curSwitchTime;

    /// <summary>Spawns a text at a point of the UI root's space; a missing template gives an inert text that shows nothing.</summary>
    public static CmpText Spawn(Vector2 pos, CmpTextArgs args)
    {
        var cmp = new CmpText();
        var root = GameCode.UI?.RootT;
        var binder = GameCode.Game?.SpawnCmp<CmpTextRefs>(TemplateName, Vector3.Zero, root);
        if (binder is null) return cmp;
        cmp.args = args;
        cmp.t = binder.transform;
        cmp.label = binder.CmpText_UIKilnText;
        cmp.textComponent = binder.CmpText_TextLabel;
        cmp.t.position = new Vector3(pos + args.spawnOffset, 0);
        if (args.randRotation > 0)
            cmp.t.localEulerAngles = new Vector3(0, 0, KilnRandom.Inclusive(-args.randRotation, args.randRotation));
        cmp.refs = binder;
        GameCode.activeCmpText.Add(cmp);
        cmp.SetContent(args);
        GameCode.JuicePopIt(cmp.t, args.bulgeAmount, args.bulgeTime, !args.useScaledTime, GameCode.Game?.Curves?.bulgeOut,
            eCallback.None, cmp.Kill);
        return cmp;
    }

    public override void SetContent(object? RawContent)
    {
        base.SetContent(RawContent);
        if (RawContent is not CmpTextArgs a) return;
        colors = [a.face, a.outline, a.underlay];
        colorSwitchTime = a.colorAnimSwitchRate;
        if (label is not null) label.text = a.text ?? "";
        if (textComponent is null) return;
        var shared = textComponent.fontSharedMaterial ?? textComponent.fontMaterial;
        mat = shared.Clone("ANIMATED_MAT");
        textComponent.fontSharedMaterial = mat;
        textComponent.fontMaterial = mat;
        if (label is not null) label.size = a.fontSize;
        // A long translation shrinks into the box rather than running off the screen at the pop's peak.
        textComponent.enableAutoSizing = true;
        textComponent.fontSizeMax = a.fontSize;
        textComponent.fontSizeMin = MathF.Ceiling(a.fontSize * 0.6f);
        mat.underlayColor = To8Bit(a.underlay);
        mat.outlineColor = To8Bit(a.outline);
        mat.faceColor = To8Bit(a.face);
        textComponent.SetVerticesDirty();
    }

    public override void Tick(float dt) => Tick(dt, dt);

    public void Tick(float dt1, float dt2)
    {
        base.Tick(dt2);
        curSwitchTime += args.useScaledTime ? dt1 : dt2;
        if (curSwitchTime >= colorSwitchTime)
        {
            SetColors(true);
            curSwitchTime = 0;
        }
    }

    public void TickColorAnim(float dt) => Tick(dt, dt);

    /// <summary>Each role (face, outline, underlay) steps to the next of the three colours, wrapping, and is applied.</summary>
    public void SetColors(bool incrementIndex)
    {
        for (int role = 0; role < 3; role++)
        {
            if (incrementIndex) colorIndexes[role] = colorIndexes[role] + 1 < 3 ? colorIndexes[role] + 1 : 0;
            var c = To8Bit(colors[colorIndexes[role]]);
            if (mat is null) continue;
            switch (role)
            {
                case 0: mat.faceColor = c; break;
                case 1: mat.outlineColor = c; break;
                default: mat.underlayColor = c; break;
            }
        }
        textComponent?.SetVerticesDirty();
    }

    /// <summary>Each channel clamped to 0..1 and cut to whole 255ths, as an 8-bit material would hold it.</summary>
    public static Color To8Bit(Color c) => new(Cut(c.r), Cut(c.g), Cut(c.b), Cut(c.a));

    static float Cut(float v) => (int)(Math.Clamp(v, 0f, 1f) * 255f) / 255f;

    public void Kill() => dead = true;

    public void Cleanup() => GameCode.DestroyIt(t);
}

/// <summary>A particle portrait that nothing spawns; kept for the template of the same name.</summary>
public class CmpParticle : UIElement
{
    public CmpBallRefs? refs;

    public static CmpParticle Spawn(Vector2 worldPos) => new();

    public void Cleanup() => GameCode.DestroyIt(refs?.transform);
}
