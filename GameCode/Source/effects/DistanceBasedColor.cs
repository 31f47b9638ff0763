using Engine;
using Kiln;

namespace Glimmerun;

/// <summary>A colour band of the table: its three colours apply from <see cref="activeDistance"/> metres on.</summary>
[Serializable]
public sealed class DistanceBasedColor
{
    public Color color1 = Color.white;
    public Color color2 = Color.white;
    public Color color3 = Color.white;
    public float activeDistance;

    public DistanceBasedColor() { }

    public DistanceBasedColor(float activeDistance, Color color1, Color color2, Color color3)
    {
        this.activeDistance = activeDistance;
        this.color1 = color1;
        this.color2 = color2;
        this.color3 = color3;
    }
}
