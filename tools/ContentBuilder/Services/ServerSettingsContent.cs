/*
 * Turns the authored settings JSON into the enciphered text entry that ships in its bundle.
 * Convert is the entry point: it lets Handles pick out the one source file and passes its bytes to
 * Build, which decodes, parses, runs Check and only then enciphers. Problems travel through the
 * report callback, and null bytes mean that nothing may be packed.
 */
using System.Text;
using Engine;
using Glimmerun;

namespace ContentBuilder.Services;

/// <summary>
/// The shipped remote settings: authored as plain JSON ("serversettings/ServerSettings.json"), checked against the
/// record, and packed as the text entry "ServerSettings" enciphered with the save file's cipher, as the game reads it.
/// </summary>
public static class ServerSettingsContent
{
    public const string Bundle = "serversettings";
    public const string SourceName = "ServerSettings.json";
    public const string EntryName = GameInst.ShippedServerSettingsName + ".txt";

    public static bool Handles(string bundle, string fileName) => bundle == Bundle && fileName == SourceName;

    /// <summary>The pipeline's hook: packs "serversettings/ServerSettings.json" and nothing else.</summary>
    public static bool Convert(string bundle, string fileName, byte[] bytes, Action<string> report, out string entryName, out byte[]? entryBytes)
    {
        // Both out values are set before the test, so a declined file also leaves with this entry
        // name; callers must go by the return value.
        entryName = EntryName;
        entryBytes = null;
        if (!Handles(bundle, fileName)) return false;
        entryBytes = Build(bytes, report);
        // True means the file was handled here, not that it passed: after a failed Build it is
        // still true, with entryBytes null and the problems already reported.
        return true;
    }

    /// <summary>The entry's bytes, or null with the problems reported.</summary>
    public static byte[]? Build(byte[] source, Action<string> report)
    {
        string json;
        // The strict decoder throws on malformed bytes; the default one would put replacement
        // characters into the text and let it go on.
        try { json = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(source); }
        catch (DecoderFallbackException)
        {
            report("not UTF-8 text");
            return null;
        }
        if (!JsonDialect.TryDeserialize<KilnServerSettings>(json, out var raw, out var error) || raw is null)
        {
            report($"not a settings record ({error})");
            return null;
        }
        var problems = Check(raw);
        // Check gathers its findings in a list, so one run reports them together, and a single one
        // blocks the entry.
        foreach (var p in problems) report(p);
        if (problems.Count > 0) return null;
        // The source text itself is enciphered, not a reserialised record, so its layout ships
        // exactly as authored.
        return Encoding.UTF8.GetBytes(Kiln.KilnStringExtensions.EncryptString(json));
    }

    /// <summary>What would make the shipped economy wrong: the game would repair it at run time, but it must ship whole.</summary>
    public static List<string> Check(KilnServerSettings s)
    {
        var problems = new List<string>();
        if (s.ballUnlockDefs is null || s.ballUnlockDefs.Count == 0) problems.Add("ballUnlockDefs: the unlock list is empty");
        else
        {
            var seen = new HashSet<BallType>();
            foreach (var d in s.ballUnlockDefs)
            {
                if (d is null) { problems.Add("ballUnlockDefs: an entry is null"); continue; }
                // Both bounds are exclusive. A type outside them is never added to seen, so
                // repeating it gives the range message again, not the duplicate one.
                if (d.type <= BallType.Default || d.type >= BallType.Count)
                    problems.Add($"ballUnlockDefs: type {(int)d.type} is not a ball to unlock (the plain ball is owned from the start)");
                else if (!seen.Add(d.type)) problems.Add($"ballUnlockDefs: {d.type} is listed twice");
                if (d.unlockDist <= 0 || d.unlockCost <= 0) problems.Add($"ballUnlockDefs: {d.type} needs a goal distance and a price above 0");
                if (string.IsNullOrEmpty(d.iconName) || string.IsNullOrEmpty(d.tokenName)) problems.Add($"ballUnlockDefs: {d.type} needs an icon and a name token");
            }
            var sorted = s.ballUnlockDefs.Where(d => d is not null).OrderBy(d => d.sortOrder).ToList();
            // Neighbours are compared in sortOrder, not list order, and goals must strictly rise:
            // distances 100, 250, 250 report the third ball.
            for (int i = 1; i < sorted.Count; i++)
            {
                if (sorted[i].sortOrder == sorted[i - 1].sortOrder) problems.Add($"ballUnlockDefs: {sorted[i - 1].type} and {sorted[i].type} share sort order {sorted[i].sortOrder}");
                if (sorted[i].unlockDist <= sorted[i - 1].unlockDist) problems.Add($"ballUnlockDefs: the goal of {sorted[i].type} is not farther than the one before it");
            }
        }
        if (s.maxLevel < 1) problems.Add("maxLevel: at least 1");
        // The IsFinite tests are needed because NaN < 0 is false, so NaN would pass the sign test
        // alone.
        if (!float.IsFinite(s.ballUnlockPercCost) || s.ballUnlockPercCost < 0 || s.ballUpgradeBase < 0 || !float.IsFinite(s.ballUpgradeGrowth) || s.ballUpgradeGrowth < 0)
            problems.Add("upgrade costs: the share, base and growth must be 0 or more");
        if (s.continueShowCount < 0 || s.continueTimeLeft < 1) problems.Add("continue offer: a count of 0 or more and at least 1 second");
        // The pattern fails for a null list as well as an empty one. Equal star limits pass: 5 and
        // 5 is accepted, 5 and 4 is not.
        if (s.adSettings is null || s.adSettings.rewarded is not { Count: > 0 }) problems.Add("adSettings.rewarded: no network order");
        else if (s.adSettings.adStarsMin < 0 || s.adSettings.adStarsMax < s.adSettings.adStarsMin) problems.Add("adSettings: adStarsMax must be at least adStarsMin");
        // Validation works on a clone, so the record being checked is not the object handed to
        // Validated.
        var grinder = s.grinderSettings is null ? null : JsonDialect.Clone(s.grinderSettings);
        if (grinder is null) problems.Add("grinderSettings: missing");
        else
        {
            // Validated's findings are read from the log, so the capture must be open before the
            // call; it ends with this block.
            using var quiet = Log.Capture();
            GrinderSettings.Validated(grinder);
            foreach (var e in quiet.Errors) problems.Add("grinderSettings: " + e);
        }
        // A null at any step of this chain makes stars null and ends in the same message as a list
        // without the item.
        var stars = s.iapShopDef?.starBundles?.iAPDefs;
        if (stars is null || !stars.Any(d => d is not null && d.nameToken == IAPDef.WatchAdToken && d.IsShown))
            problems.Add("iapShopDef.starBundles: the store needs a shown \"watch_ad\" item");
        return problems;
    }
}
