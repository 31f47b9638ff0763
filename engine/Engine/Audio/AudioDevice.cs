namespace Engine.Audio;

/// <summary>
/// What the audio model asks of a sound device. Voices are the device's handles; a negative handle
/// means nothing plays (the model keeps time either way).
/// </summary>
public interface IAudioDevice
{
    bool IsReady { get; }
    int StartVoice(AudioClip clip, float volume, float pitch, bool loop, float startTime);
    void StopVoice(int voice);
    void SetVoice(int voice, float volume, float pitch);
    void PauseVoice(int voice, bool paused);
    void SeekVoice(int voice, float seconds);
    void SetMasterVolume(float volume);
    /// <summary>Once per frame (streams refill here).</summary>
    void Update();
    void ReleaseClip(AudioClip clip);
}

/// <summary>The silent device of headless runs and machines without sound.</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    public bool IsReady => false;
    public int StartVoice(AudioClip clip, float volume, float pitch, bool loop, float startTime) => -1;
    public void StopVoice(int voice) { }
    public void SetVoice(int voice, float volume, float pitch) { }
    public void PauseVoice(int voice, bool paused) { }
    public void SeekVoice(int voice, float seconds) { }
    public void SetMasterVolume(float volume) { }
    public void Update() { }
    public void ReleaseClip(AudioClip clip) { }
}
