using Engine;
using Kiln;

namespace Glimmerun;

// The ball definitions and the collider registries through which contact handlers find the owner of a collider.
public static partial class GameCode
{
    /// <summary>Face collider's instance id → the ball.</summary>
    public static readonly IntMap<Ball> ballDic = new();
    /// <summary>Bat collider's instance id → the flipper.</summary>
    public static readonly IntMap<Flipper> flipperDic = new();
    /// <summary>Prop collider's instance id → the table prop.</summary>
    public static readonly IntMap<TableProp> propDic = new();
    /// <summary>The loaded definitions; filled once, never emptied.</summary>
    public static readonly Dictionary<BallType, BallDef> ballDefs = new();
    public static BallDef? defaultBallDef;
    /// <summary>The saved record of the ball's current type; null when that type is not owned.</summary>
    public static BallData? currentBallData;
    public static KilnAnimStorage? ballAnims;

    public const string DefaultBallDefName = "Ball_Default";

    /// <summary>Loads the balls' animation storage and the thirteen definitions, once.</summary>
    public static void InitBallDefs()
    {
        var res = Game?.Resources;
        if (res is null) return;
        ballAnims ??= res.GetAsset<KilnAnimStorage>(AB.animations, "BallAnims", ".asset");
        if (ballDefs.Count > 0) return;
        for (int i = 0; i < (int)BallType.Count; i++)
        {
            var type = (BallType)i;
            var def = GetAsset<BallDef>(AB.balldefs, "Ball_" + GetEnumName(type), DefaultBallDefName);
            if (def is null) continue;
            if (type == BallType.Default) defaultBallDef = def;
            ballDefs[type] = def;
        }
    }

    public static BallDef? GetBallDef(BallType type) => ballDefs.TryGetValue(type, out var d) ? d : null;

    public static Ball? GetBall(int instanceId) => ballDic.TryGetValue(instanceId, out var b) ? b : null;

    public static Flipper? GetFlipper(int instanceId) => flipperDic.TryGetValue(instanceId, out var f) ? f : null;

    public static TableProp? GetProp(int instanceId) => propDic.TryGetValue(instanceId, out var p) ? p : null;
}
