/*
 * Stores a colour as four bytes and converts implicitly both ways with Color, through
 * Color.FromBytes and the R8 to A8 members. Equality and hash both cover all four channels, so
 * equal colours hash alike.
 */
namespace Engine.Compat;

/// <summary>A colour of four byte channels.</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte r, g, b, a;

    public Color32(byte r, byte g, byte b, byte a)
    {
        this.r = r; this.g = g; this.b = b; this.a = a;
    }

    public static implicit operator Color(Color32 c) => Color.FromBytes(c.r, c.g, c.b, c.a);
    public static implicit operator Color32(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    public readonly bool Equals(Color32 o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override readonly bool Equals(object? obj) => obj is Color32 c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
}
