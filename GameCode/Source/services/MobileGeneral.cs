using System.Globalization;
using Engine;

namespace Glimmerun;

/// <summary>
/// The social side of the phone services: the signed-in flag, the player's display name, achievement unlocks and
/// the achievements screen, score submission, and saving and sharing screenshots.
/// </summary>
public sealed class MobileGeneral
{
    public const string ScreenshotFolder = "WJX_Screenshots";

    public bool IsAuthenticated;
    public string Username = "";
    public string ScreenshotText = "Climb the endless pinball table in Glimmerun!";

    readonly IGameServicesClient? platform;

    public MobileGeneral(IGameServicesClient? platform) => this.platform = platform;

    public static bool IsInvalidUsername(string? Username) =>
        string.IsNullOrEmpty(Username) || string.Equals(Username, "Uninitialized", StringComparison.OrdinalIgnoreCase);

    public string GetUsername()
    {
        if (IsInvalidUsername(Username) && platform is { IsActive: true } p) Username = p.LocalUserName;
        if (!IsInvalidUsername(Username)) return Username;
        Log.Info("[Services] Player has no valid username.");
        Username = "";
        return Username;
    }

    public void UnlockAch(string? AchId)
    {
        if (!IsAuthenticated)
        {
            Log.Info("[MobileGeneral] ==> UnlockAch. " + "Not Authenticated");
            return;
        }
        if (string.IsNullOrEmpty(AchId))
        {
            Log.Info("[MobileGeneral] ==> UnlockAch. " + "Invalid ach id");
            return;
        }
        if (platform is null) return;
        platform.ReportProgress(AchId, 100.0, ok => Log.Info("[MobileGeneral] ==> UnlockAch. Success: " + (ok ? "True" : "False")));
    }

    public void SubmitScore(int Score, string? LeaderboardId)
    {
        if (string.IsNullOrEmpty(LeaderboardId) || platform is null) return;
        platform.ReportScore(Score, LeaderboardId, ok =>
            Log.Info(ok ? "[MobileGeneral] Reported score successfully." : "[MobileGeneral] Failed to report score."));
    }

    public void ShowAch()
    {
        if (!IsAuthenticated)
        {
            Log.Info("[MobileGeneral] ==> Not Authenticated. Cannot show achievements UI");
            return;
        }
        Log.Info("[MobileGeneral] ==> Showing Achivements UI");
        platform?.ShowAchievementsUI();
    }

    public void HandleAuthentication(bool Success)
    {
        IsAuthenticated = Success;
        Log.Info("[MobileGeneral] ==> Authentication result: " + (Success ? "True" : "False"));
        if (Success)
            platform?.LoadAchievements(list => Log.Info("[MobileGeneral] ==> Got " + list.Count.ToString(CultureInfo.InvariantCulture) + " achievements"));
    }

    /// <summary>
    /// The screenshot's path: "WJX_Screenshot_" + description + "_" + mmss + ".png" in the screenshot folder of the data
    /// folder. A description that is not a plain name part is reduced to one, so it can never reach another folder.
    /// </summary>
    public static string GetScreenshotPathInfo(string? Desc, DateTime localTime)
    {
        var folder = Path.Combine(Storage.DataFolder, ScreenshotFolder);
        Directory.CreateDirectory(folder);
        var name = "WJX_Screenshot_" + PlainNamePart(Desc) + "_" + localTime.ToString("mmss", CultureInfo.InvariantCulture) + ".png";
        return Path.Combine(folder, name);
    }

    static string PlainNamePart(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var chars = text.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
            if (!(char.IsAsciiLetterOrDigit(chars[i]) || chars[i] is '_' or '-')) chars[i] = '_';
        return new string(chars, 0, Math.Min(chars.Length, 64));
    }

    /// <summary>Saves the image as PNG; on the desktop there is no gallery, so the file is the copy.</summary>
    public string? Mobile_SaveScreenshot(Texture? Screenshot, string? Desc, bool ToGallery)
    {
        if (Screenshot is null)
        {
            Log.Error("[Screenshot] No image to save.");
            return null;
        }
        try
        {
            var png = PngCodec.EncodeRgba(Screenshot.width, Screenshot.height, Screenshot.RawPixels);
            var path = GetScreenshotPathInfo(Desc, DateTime.Now);
            Storage.WriteAllBytesAtomic(path, png);
            Log.Info("[Screenshot] Saved " + path);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error("[Screenshot] Could not save the screenshot: " + e.Message);
            return null;
        }
    }

    /// <summary>Saves the image and hands it to sharing; the desktop has no share sheet, so the log says where it is.</summary>
    public void ShareScreenshot(eSocialNetwork Network, Texture? Screenshot, string? Desc)
    {
        try
        {
            var path = Mobile_SaveScreenshot(Screenshot, Desc, true);
            if (path is null) return;
            Log.Info("[Share] Saved screenshot: " + path);
            Log.Info("[Share] " + Network + ": ready to share " + path + (string.IsNullOrEmpty(Desc) ? "" : " with \"" + Desc + "\""));
        }
        catch (Exception e)
        {
            Log.Error("[Share] ShareScreenshot failed: " + e);
        }
    }

    public void Mobile_ShareScreenshot_Internal(eSocialNetwork Network, Texture? Screenshot, string? Desc) =>
        ShareScreenshot(Network, Screenshot, Desc);
}
