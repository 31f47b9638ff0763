using Engine;
using Kiln;

namespace Glimmerun;

/// <summary>
/// Services for running without any platform: sign-in is simulated, the cloud copy lives in the preferences, every
/// ad is ready and every rewarded video counts as watched, the clock is the device's.
/// </summary>
public sealed class GameServices_Editor : OfflineServices
{
    public enum eLoginState { LoggedIn = 0, LoggedOut = 1, LoggingIn = 2 }

    public const string CloudPrefKey = "EditorSave";
    public const float SignInDelay = 2f;

    public eLoginState DummyLogin = eLoginState.LoggedIn;

    public override void Init() => DummyLogin = eLoginState.LoggedIn;

    public override bool Cloud_IsSupported() => true;

    public override void Cloud_Save(byte[]? DataBytes)
    {
        if (DataBytes is null || DataBytes.Length == 0) return;
        ServicePrefs.SetString(CloudPrefKey, Convert.ToBase64String(DataBytes));
    }

    public override void Cloud_Load(Action<byte[]?>? Callback)
    {
        var text = ServicePrefs.GetString(CloudPrefKey);
        if (string.IsNullOrEmpty(text))
        {
            Callback.SafeInvoke(null);
            return;
        }
        byte[]? bytes;
        try { bytes = Convert.FromBase64String(text); }
        catch (FormatException e)
        {
            // A damaged copy is nothing loaded, not a failure of the caller's start-up.
            Log.Error("[GameServices_Editor] The stored cloud copy is not Base64: " + e.Message);
            bytes = null;
        }
        Callback.SafeInvoke(bytes);
    }

    public override bool Ads_Supported() => true;
    public override void Ads_ShowVideo(Action<bool>? Callback, eAdNetwork Network) => Callback.SafeInvoke(true);
    public override bool Ads_IsVideoReady() => true;
    public override bool Ads_IsInterstialReady() => true;
    public override bool Ads_IsInterstialReady(eAdNetwork Network) => true;

    public override bool Social_IsAuthenticated() => DummyLogin == eLoginState.LoggedIn;

    public override void Social_SignIn(Action<bool>? Callback)
    {
        Callback.SafeInvoke(true);
        ServiceScheduler.After(SignInDelay, () => DummyLogin = eLoginState.LoggedIn);
    }

    public override void Social_SignOut() => DummyLogin = eLoginState.LoggedOut;
    public override void OnQuit() => KilnTime.GlobalScale = 1f;
}
