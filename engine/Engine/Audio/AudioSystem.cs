namespace Engine.Audio;

/// <summary>The device in use, the sources and the per-frame clock of playback.</summary>
public static class AudioSystem
{
    static readonly NullAudioDevice silent = new();
    static IAudioDevice device = silent;
    static readonly List<AudioSource> sources = new(16);
    static bool failureLogged;

#pragma warning disable CA2255
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Install()
    {
        EngineRuntime.Resetting += Reset;
        EngineLoop.InstallService(FramePhase.Audio, Tick);
    }
#pragma warning restore CA2255

    public static IAudioDevice Device => device;

    /// <summary>Installs a device; null goes back to silence.</summary>
    public static void UseDevice(IAudioDevice? d)
    {
        device = d ?? silent;
        device.SetMasterVolume(AudioListener.volume);
    }

    /// <summary>Logs a device failure the first time only; sound then simply stays off.</summary>
    public static void ReportFailure(string message)
    {
        if (failureLogged) return;
        failureLogged = true;
        Log.Error("[Audio] " + message + " Sound stays off; the game runs on silently.");
    }

    internal static void Add(AudioSource s)
    {
        sources.Add(s);
    }

    internal static void Remove(AudioSource s) => sources.Remove(s);

    internal static void ReleaseClip(AudioClip clip)
    {
        for (int i = 0; i < sources.Count; i++) sources[i].ForgetClip(clip);
        device.ReleaseClip(clip);
    }

    // Playback runs on real time: slow motion and pause do not bend sound.
    internal static void Tick()
    {
        float dt = Time.unscaledDeltaTime;
        for (int i = 0; i < sources.Count; i++) sources[i].Advance(dt);
        device.Update();
    }

    static void Reset()
    {
        for (int i = sources.Count - 1; i >= 0; i--) sources[i].StopAllVoices();
        sources.Clear();
        failureLogged = false;
        AudioListener.ResetStatics();
        device.SetMasterVolume(1f);
    }

    /// <summary>Forgets the device (a host shutting down).</summary>
    public static void Shutdown()
    {
        Reset();
        device = silent;
    }
}
