using System.Numerics;
using Engine;

namespace Glimmerun;

/// <summary>The arguments of a floating text.</summary>
public class CmpTextArgs
{
    public string text = "";
    public float fontSize = 22f;
    public Color face = Color.white;
    public Color outline = Color.black;
    public Color underlay = Color.red;
    public float colorSwitchRate = 0.1f;

    public CmpTextArgs Clone() => (CmpTextArgs)MemberwiseClone();

    public CmpTextArgs SetText(string? Text)
    {
        text = Text ?? "";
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

/// <summary>A floating text on the UI (the members the hub's tick uses).</summary>
public class CmpText
{
    public Transform? t;
    public bool dead;

    public static CmpText Spawn(Vector2 pos, CmpTextArgs args) => new() { dead = true };

    public void Tick(float dt1, float dt2) { }

    public void Cleanup() => GameCode.DestroyIt(t);
}
