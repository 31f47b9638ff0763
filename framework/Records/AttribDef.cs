/*
 * Numbers the attribute kinds from 0 and ties one kind to its figures in a plain record, which
 * stores cap and growth without applying them.
 */
namespace Kiln;

public enum eAttrib
{
    MaxHealth = 0,
    Damage = 1,
    Defence = 2,
    Intelligence = 3,
    AttackRate = 4,
    WalkSpeed = 5,
    XPGain = 6,
    CriticalChance = 7,
    CriticalPercent = 8,
    AbilityCooldownMul = 9,
    GoldEarnRate = 10,
    /// <summary>
    /// One above the last attribute, so a new one takes 11 and this becomes 12.
    /// </summary>
    Count = 11,
}

/// <summary>An attribute's base value, its cap and its growth.</summary>
[Serializable]
public class AttribDef : KilnObject
{
    public eAttrib Type;
    public float ValueBase;
    public float ValueCap;
    public float ValueGrowth;

    /// <summary>
    /// Leaves Type at 0, which is MaxHealth.
    /// </summary>
    public AttribDef() { }

    public AttribDef(eAttrib type, float valueBase, float valueCap, float valueGrowth)
    {
        Type = type;
        ValueBase = valueBase;
        ValueCap = valueCap;
        ValueGrowth = valueGrowth;
    }

    public override string ToString() => Type + "=" + ValueBase;
}
