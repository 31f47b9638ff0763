namespace Glimmerun;

/// <summary>The ball types. A member's name is part of asset names ("Ball_" + name) and text tokens.</summary>
public enum BallType
{
    None = -1,
    Default = 0,
    Baseball = 1,
    Basket = 2,
    Bowling = 3,
    Canon = 4,
    Fire = 5,
    Ghost = 6,
    Golf = 7,
    Ice = 8,
    Magnet = 9,
    Rubber = 10,
    Shining = 11,
    Slime = 12,
    Count = 13,
}

/// <summary>One owned ball type and its upgrade level.</summary>
[Serializable]
public sealed class BallData
{
    public BallType type;
    public int level = 1;

    public BallData() { }

    public BallData(BallType type, int level = 1)
    {
        this.type = type;
        this.level = level;
    }

    public override string ToString() => $"{type} L{level}";
}
