using Kiln;

namespace Glimmerun;

public static partial class GameCode
{
    /// <summary>
    /// Adds achievement progress. One tick raises at most one tier and unlocks at most one achievement; an amount
    /// past the tier's target is dropped, not carried on. Progress lives in the save, which the caller writes.
    /// </summary>
    public sealed class GameAch : KilnObject
    {
        public void Tick(eAchType AchType, long Value)
        {
            if (Value <= 0) return;
            var game = Game;
            var table = Datas?.Ach ?? game?.Datas?.Ach;
            if (game?.SaveData is null || table is null) return;
            foreach (var def in table.GetAllOfType(AchType))
            {
                var progress = game.SaveData.GetAch(def.Id);
                if (progress.CurrentValue >= def.TargetValue) continue;
                progress.CurrentValue += Math.Min(Value, def.TargetValue - progress.CurrentValue);
                if (progress.CurrentValue >= def.TargetValue)
                    PlatformServices.Current?.Social_UnlockAch(PlatformServices.IsIOS ? def.Id_IOS : def.Id_Google);
                return;
            }
        }
    }
}

/// <summary>The platform services of the running host, or none before it starts.</summary>
public static class PlatformServices
{
    public static IServices? Current => GameCode.Platform?.Services;

    /// <summary>The build runs as the Google platform kind unless the host says otherwise.</summary>
    public static bool IsIOS => GameCode.Platform is { } p && p.Type == eKilnPlatform.IOS;
}
