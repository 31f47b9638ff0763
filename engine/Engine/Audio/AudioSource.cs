namespace Engine.Audio;

/// <summary>A named volume that sources route through (music, effects).</summary>
public sealed class AudioMixerGroup
{
    public string name;
    public float volume = 1f;
    public AudioMixerGroup? parent;

    public AudioMixerGroup(string name, AudioMixerGroup? parent = null)
    {
        this.name = name;
        this.parent = parent;
    }

    public float EffectiveVolume => parent is null ? volume : volume * parent.EffectiveVolume;
}

/// <summary>A mixer: a master group and named groups under it.</summary>
public sealed class AudioMixer : EngineAsset
{
    readonly List<AudioMixerGroup> groups = new();

    public AudioMixerGroup master { get; }

    public AudioMixer(string name, params string[] groupNames) : base(name)
    {
        master = new AudioMixerGroup("Master");
        groups.Add(master);
        foreach (var g in groupNames) groups.Add(new AudioMixerGroup(g, master));
    }

    public AudioMixerGroup? FindGroup(string name)
    {
        foreach (var g in groups) if (g.name == name) return g;
        return null;
    }

    /// <summary>Sets a group's linear volume (0..1); false for an unknown group.</summary>
    public bool SetVolume(string group, float volume)
    {
        var g = FindGroup(group);
        if (g is null) return false;
        g.volume = Math.Clamp(volume, 0f, 1f);
        return true;
    }

    public float GetVolume(string group) => FindGroup(group)?.volume ?? 0f;
}

/// <summary>The ears of the scene; its static volume is the master volume.</summary>
public sealed class AudioListener : Behaviour
{
    static float volumeValue = 1f;

    public static float volume
    {
        get => volumeValue;
        set
        {
            volumeValue = Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 1f);
            AudioSystem.Device.SetMasterVolume(volumeValue);
        }
    }

    internal static void ResetStatics() => volumeValue = 1f;
}

/// <summary>
/// Plays a clip (looped or once) and overlapping one-shots. Its playback time is kept by the engine,
/// so it advances and can be read and set with or without a sound device.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;
    public bool playOnAwake = true;
    public bool loop;
    public bool mute;
    public AudioMixerGroup? outputAudioMixerGroup;

    float volumeValue = 1f, pitchValue = 1f;
    // The output volume last handed to the device; mixer and mute changes are picked up each frame.
    float pushedVolume = -1f;
    bool playing, paused;
    float playTime;
    bool startAtSetTime;
    int voice = -1;
    AudioClip? voiceClip;

    struct OneShot
    {
        public AudioClip clip;
        public float volumeScale, elapsed;
        public int voice;
    }

    OneShot[] shots = new OneShot[4];
    int shotCount;

    [SerializeField]
    public float volume
    {
        get => volumeValue;
        set { volumeValue = Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 1f); PushVolumes(); }
    }

    [SerializeField]
    public float pitch
    {
        get => pitchValue;
        set { pitchValue = float.IsNaN(value) ? 1f : Math.Clamp(value, 0.01f, 3f); PushVolumes(); }
    }

    /// <summary>
    /// The source is sounding: its clip plays (not paused, not stopped) or a one-shot still plays, so a
    /// caller looking for a free source never takes one whose one-shot would be re-pitched.
    /// </summary>
    public bool isPlaying => (playing && !paused) || shotCount > 0;

    public int playingOneShots => shotCount;

    /// <summary>Seconds into the clip.</summary>
    public float time
    {
        get => playTime;
        set
        {
            float len = clip?.length ?? 0f;
            playTime = len > 0 ? Math.Clamp(value, 0f, len) : 0f;
            startAtSetTime = !playing;
            if (voice >= 0) AudioSystem.Device.SeekVoice(voice, playTime);
        }
    }

    float OutputVolume => mute ? 0f : volumeValue * (outputAudioMixerGroup?.EffectiveVolume ?? 1f);

    internal override void OnAttached()
    {
        base.OnAttached();
        AudioSystem.Add(this);
    }

    internal override void OnRemoved()
    {
        StopAllVoices();
        base.OnRemoved();
        AudioSystem.Remove(this);
    }

    protected override void OnEnable()
    {
        if (playOnAwake && clip is not null && !playing) Play();
    }

    protected override void OnDisable() => StopAllVoices();

    public void Play()
    {
        StopVoice();
        paused = false;
        if (clip is not { IsAlive: true } c || c.loadState == AudioDataLoadState.Failed)
        {
            playing = false;
            return;
        }
        if (c.loadState == AudioDataLoadState.Unloaded) c.LoadAudioData();
        // A time set while stopped is where the next play starts.
        if (!startAtSetTime) playTime = 0;
        startAtSetTime = false;
        playing = true;
        if (playTime >= c.length) playTime = 0;
        StartVoice(c);
    }

    void StartVoice(AudioClip c)
    {
        voiceClip = c;
        voice = AudioSystem.Device.StartVoice(c, OutputVolume, pitchValue, loop, playTime);
    }

    public void Stop()
    {
        StopVoice();
        playing = false;
        paused = false;
        playTime = 0;
    }

    public void Pause()
    {
        if (!playing || paused) return;
        paused = true;
        if (voice >= 0) AudioSystem.Device.PauseVoice(voice, true);
    }

    public void UnPause()
    {
        if (!paused) return;
        paused = false;
        if (voice >= 0) AudioSystem.Device.PauseVoice(voice, false);
    }

    /// <summary>Plays a clip once over whatever else this source plays; one-shots overlap each other.</summary>
    public void PlayOneShot(AudioClip? shot, float volumeScale = 1f)
    {
        if (shot is not { IsAlive: true } || shot.loadState == AudioDataLoadState.Failed || shot.length <= 0) return;
        if (!isActiveAndEnabled) return;
        if (shot.loadState == AudioDataLoadState.Unloaded) shot.LoadAudioData();
        if (shotCount == shots.Length) Array.Resize(ref shots, shotCount * 2);
        float v = Math.Clamp(volumeScale, 0f, 1f);
        shots[shotCount++] = new OneShot
        {
            clip = shot, volumeScale = v, elapsed = 0,
            voice = AudioSystem.Device.StartVoice(shot, OutputVolume * v, pitchValue, false, 0f),
        };
    }

    internal void Advance(float dt)
    {
        if (OutputVolume != pushedVolume) PushVolumes();
        if (playing && !paused && clip is { } c)
        {
            playTime += dt * pitchValue;
            float len = c.length;
            if (playTime >= len)
            {
                if (loop && len > 0) playTime %= len;
                else
                {
                    StopVoice();
                    playing = false;
                    playTime = 0;
                }
            }
        }
        for (int i = shotCount - 1; i >= 0; i--)
        {
            ref var s = ref shots[i];
            s.elapsed += dt * pitchValue;
            if (s.elapsed < s.clip.length) continue;
            if (s.voice >= 0) AudioSystem.Device.StopVoice(s.voice);
            shots[i] = shots[--shotCount];
            shots[shotCount] = default;
        }
    }

    void PushVolumes()
    {
        var d = AudioSystem.Device;
        pushedVolume = OutputVolume;
        if (voice >= 0) d.SetVoice(voice, OutputVolume, pitchValue);
        for (int i = 0; i < shotCount; i++)
            if (shots[i].voice >= 0) d.SetVoice(shots[i].voice, OutputVolume * shots[i].volumeScale, pitchValue);
    }

    void StopVoice()
    {
        if (voice >= 0) AudioSystem.Device.StopVoice(voice);
        voice = -1;
        voiceClip = null;
    }

    internal void StopAllVoices()
    {
        StopVoice();
        playing = false;
        paused = false;
        for (int i = 0; i < shotCount; i++)
        {
            if (shots[i].voice >= 0) AudioSystem.Device.StopVoice(shots[i].voice);
            shots[i] = default;
        }
        shotCount = 0;
    }

    // A clip whose samples were released stops where it plays.
    internal void ForgetClip(AudioClip c)
    {
        if (ReferenceEquals(voiceClip, c))
        {
            StopVoice();
            playing = false;
            playTime = 0;
        }
        for (int i = shotCount - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(shots[i].clip, c)) continue;
            if (shots[i].voice >= 0) AudioSystem.Device.StopVoice(shots[i].voice);
            shots[i] = shots[--shotCount];
            shots[shotCount] = default;
        }
    }
}
