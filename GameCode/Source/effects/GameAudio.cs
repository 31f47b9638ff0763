using Engine;
using Kiln;

namespace Glimmerun;

public static partial class GameCode
{
    /// <summary>A queued sound request.</summary>
    public struct AudioPlayRequest
    {
        public eAudio AudioType;
        public float VolumeScale;
        public float Pitch;
        /// <summary>A tracked scene object whose position sets the volume; 0 for none.</summary>
        public int TransformId;
        public bool crossfade;
        public bool syncMusicStartTime;
    }

    /// <summary>A clip whose sample data is loading.</summary>
    public sealed class AudioTypedClip : KilnObject
    {
        public eAudio Type;
        public AudioClip? Clip;
    }

    /// <summary>A playing effect whose volume follows a scene object.</summary>
    public sealed class PositionMappedAudio : KilnObject
    {
        public Transform? Target;
        public AudioSource? Source;
        public float MaxVolume;

        public override string ToString() =>
            $"Target={(EngineObject.Exists(Target) ? Target!.Name : "Null")}, Source={(EngineObject.Exists(Source) ? Source!.Name : "Null")}";
    }

    /// <summary>
    /// The game's one sound service. Requests queue up and play on the next tick once their clip is loaded; effects
    /// are one-shots on four sources, music goes to a pair of cross-fading looping slots.
    /// </summary>
    public sealed class GameAudio : KilnObject
    {
        public const float MusicFadeInDuration = 0.5f;
        public const float MusicFadeOutDuration = 0.5f;
        public const float VolumeMapExtentMul = 2f;
        public const int SFXSourceCount = 4;

        public IntMap<AudioClip> LoadedClips = new();
        public List<AudioTypedClip> LoadingList = new();
        /// <summary>New requests go in at index 0, so the oldest is last.</summary>
        public List<AudioPlayRequest> Requests = new();
        public AudioDataAsset? DataAsset;
        public List<PositionMappedAudio> PositionalList = new();
        /// <summary>Game time of the last accepted rate-limited request, by id.</summary>
        public IntMap<float> SuccessfulRequestTimes = new();
        public bool DataIsLoaded;
        public AudioSource?[] SFXSources = new AudioSource?[SFXSourceCount];
        public KilnMusicPlayer? musicPlayer;

        // Clips that could not be read: logged once, their requests dropped from then on.
        readonly HashSet<int> failedClips = new();

        // The clips of a run's sounds, fetched before the run: a few a frame while no run plays, the rest as one starts.
        readonly List<eAudio> warming = new();
        int warmed;
        public const int WarmClipsPerFrame = 2;

        float musicMasterVolume = 1f;
        float sfxMasterVolume = 1f;

        /// <summary>Scales every music slot's own level; fades keep it.</summary>
        public float MusicMasterVolume
        {
            get => musicMasterVolume;
            set
            {
                musicMasterVolume = value;
                musicPlayer?.SetVolume(value);
            }
        }

        /// <summary>The effect sources' volume. One-shots do not multiply it in again.</summary>
        public float SFXMasterVolume
        {
            get => sfxMasterVolume;
            set
            {
                sfxMasterVolume = value;
                foreach (var s in SFXSources)
                    if (EngineObject.Exists(s)) s!.volume = value;
            }
        }

        /// <summary>Puts the sources on the container and loads "AudioData" from bundle audio.</summary>
        public void Initialize(GameObject SourceContainer) =>
            Initialize(SourceContainer, Game?.Resources?.GetAsset<AudioDataAsset>(AB.audio, "AudioData", ".asset"));

        public void Initialize(GameObject SourceContainer, AudioDataAsset? data)
        {
            LoadingList = new List<AudioTypedClip>();
            LoadedClips = new IntMap<AudioClip>();
            Requests = new List<AudioPlayRequest>();
            SuccessfulRequestTimes = new IntMap<float>();
            PositionalList = new List<PositionMappedAudio>();
            failedClips.Clear();
            for (int i = 0; i < SFXSourceCount; i++)
            {
                var s = SourceContainer.AddComponent<AudioSource>();
                s.playOnAwake = false;
                s.loop = false;
                SFXSources[i] = s;
            }
            musicPlayer = new KilnMusicPlayer(SourceContainer, this);
            DataAsset = data;
            DataIsLoaded = data is not null;
            if (data is null)
            {
                Log.Error("[GameAudio] AudioData not found in bundle audio: the game runs without sound.");
                return;
            }
            MusicMasterVolume = data.MusicVolume;
            SFXMasterVolume = data.SFXVolume;
        }

        static SavedData? Save => Game?.SaveData;

        /// <summary>
        /// Asks for a sound. <paramref name="DeltaTime"/> is the least game time in seconds between two accepted requests
        /// of this id (0: no limit).
        /// </summary>
        public void Play(eAudio AudioType, float VolumeScale = 1f, float Pitch = 1f, float DeltaTime = 0f, int TransformId = 0)
        {
            if (Save is { soundDisabled: true } || !DataIsLoaded) return;
            if (DeltaTime > 0f)
            {
                float now = KilnTime.FrameTime;
                if (SuccessfulRequestTimes.TryGetValue((int)AudioType, out float last) && now - last <= DeltaTime) return;
                SuccessfulRequestTimes[(int)AudioType] = now;
            }
            Requests.Insert(0, new AudioPlayRequest
            {
                AudioType = AudioType, VolumeScale = VolumeScale, Pitch = Pitch, TransformId = TransformId,
            });
        }

        public void PlayMusic(eAudio musicType, float VolumeScale = 1f, bool crossfade = true, bool syncMusicStartTime = true)
        {
            if (musicType == eAudio.None || Save is { musicDisabled: true } || !DataIsLoaded) return;
            Requests.Insert(0, new AudioPlayRequest
            {
                AudioType = musicType, VolumeScale = VolumeScale, Pitch = 0f, TransformId = 0,
                crossfade = crossfade, syncMusicStartTime = syncMusicStartTime,
            });
        }

        public void FadeOutMusic() => musicPlayer?.FadeOutAll();

        public void StopMusic() => musicPlayer?.StopAll();

        public void ApplyVolumeSettings(SavedOptions Options)
        {
            if (DataAsset is null || Options is null) return;
            SFXMasterVolume = Options.HasFlag(eOptionFlags.MuteSound) ? 0f : DataAsset.SFXVolume;
            MusicMasterVolume = Options.HasFlag(eOptionFlags.MuteMusic) ? 0f : DataAsset.MusicVolume;
        }

        /// <summary>Once a frame, with the unscaled frame time.</summary>
        public void Tick(float dt)
        {
            for (int i = LoadingList.Count - 1; i >= 0; i--)
            {
                var entry = LoadingList[i];
                var clip = entry.Clip;
                if (clip is null || !clip.IsAlive || clip.loadState == AudioDataLoadState.Failed)
                {
                    LoadingList.RemoveAt(i);
                    NoteFailed(entry.Type);
                    continue;
                }
                if (clip.loadState != AudioDataLoadState.Loaded) continue;
                LoadedClips[(int)entry.Type] = clip;
                LoadingList.RemoveAt(i);
            }

            for (int i = Requests.Count - 1; i >= 0; i--)
            {
                var request = Requests[i];
                var result = GetLoadedOrBeginLoadingClip(request.AudioType, out var clip);
                if (result == eAudioFetchResult.NotLoaded) continue;
                Requests.RemoveAt(i);
                if (result != eAudioFetchResult.Loaded || clip is null) continue;
                var def = DataAsset!.GetByType(request.AudioType);
                if (def is null) continue;
                if (def.PlayAsMusic)
                {
                    musicPlayer?.PlayMusic(clip, def, request.crossfade, true);
                    continue;
                }
                PlayEffect(request, def, clip);
            }

            for (int i = PositionalList.Count - 1; i >= 0; i--)
            {
                var p = PositionalList[i];
                if (!EngineObject.Exists(p.Target) || !EngineObject.Exists(p.Source) || !p.Source!.isPlaying && p.Source.playingOneShots == 0
                    || !p.Target!.gameObject.activeInHierarchy)
                {
                    PositionalList.RemoveAt(i);
                    continue;
                }
                p.Source.volume = GetVolumeAtPosition(p.Target.position, p.MaxVolume);
            }

            musicPlayer?.Tick(dt);

            if (warmed < warming.Count && Game is not { IsPlaying: true })
                for (int i = 0; i < WarmClipsPerFrame && warmed < warming.Count; i++) WarmNext();
        }

        /// <summary>
        /// Queues every defined sound a run can play (all but the interface sounds) to be fetched before the run, so
        /// that play itself never reads a clip from the bundle.
        /// </summary>
        public void WarmRunClips()
        {
            warming.Clear();
            warmed = 0;
            if (DataAsset is null) return;
            foreach (var def in DataAsset.Items)
                if (def is not null && IsRunSound(def.Type) && !warming.Contains(def.Type)) warming.Add(def.Type);
        }

        /// <summary>Fetches the queued clips still waiting; a run calls it as it starts.</summary>
        public void FinishWarming()
        {
            while (warmed < warming.Count) WarmNext();
        }

        /// <summary>Queued clips not fetched yet.</summary>
        public int ClipsToWarm => warming.Count - warmed;

        static bool IsRunSound(eAudio id) => (int)id is > 0 and < 1000 or >= 2000;

        void WarmNext() => GetLoadedOrBeginLoadingClip(warming[warmed++], out _);

        void PlayEffect(in AudioPlayRequest request, AudioDef def, AudioClip clip)
        {
            float pitch = request.Pitch + KilnRandom.Sign() * def.PitchVariance;
            var source = GetSFXSource(pitch);
            if (source is null) return;
            float volume = request.VolumeScale * def.volume;
            if (request.TransformId != 0 && Game?.FindEngineObjectWithId<Transform>(request.TransformId) is { } target)
            {
                PositionalList.Add(new PositionMappedAudio { Target = target, Source = source, MaxVolume = volume });
                volume = GetVolumeAtPosition(target.position, volume);
            }
            source.PlayOneShot(clip, volume);
        }

        void NoteFailed(eAudio type)
        {
            if (failedClips.Add((int)type))
                Log.Error("[GameAudio] The clip " + GetEnumName(type) + ".wav could not be loaded; its sounds are dropped.");
        }

        public bool IsLoading(eAudio ClipType)
        {
            for (int i = 0; i < LoadingList.Count; i++)
                if (LoadingList[i].Type == ClipType) return true;
            return false;
        }

        /// <summary>Loaded with the clip, or where the clip stands; a clip already in memory still answers NotLoaded once.</summary>
        public eAudioFetchResult GetLoadedOrBeginLoadingClip(eAudio ClipType, out AudioClip? clip)
        {
            if (LoadedClips.TryGetValue((int)ClipType, out clip)) return eAudioFetchResult.Loaded;
            clip = null;
            if (IsLoading(ClipType)) return eAudioFetchResult.NotLoaded;
            if (DataAsset?.GetByType(ClipType) is null) return eAudioFetchResult.DefNotFound;
            if (failedClips.Contains((int)ClipType)) return eAudioFetchResult.ClipNotFound;
            var found = Game?.Resources?.GetAsset<AudioClip>(AB.audio, GetEnumName(ClipType), ".wav");
            if (found is null || found.loadState == AudioDataLoadState.Failed)
            {
                NoteFailed(ClipType);
                return eAudioFetchResult.ClipNotFound;
            }
            if (found.loadState != AudioDataLoadState.Loaded)
            {
                LoadingList.Add(new AudioTypedClip { Type = ClipType, Clip = found });
                found.LoadAudioData();
            }
            else LoadedClips[(int)ClipType] = found;
            return eAudioFetchResult.NotLoaded;
        }

        /// <summary>
        /// Pitch 1 plays on source 0, which is never re-pitched; other pitches take the first idle source of 1..3
        /// (a source still sounding a one-shot is busy, so its sound keeps its pitch), else source 0 at pitch 1.
        /// </summary>
        public AudioSource? GetSFXSource(float Pitch)
        {
            if (Pitch == 1f) return SFXSources[0];
            for (int i = 1; i < SFXSources.Length; i++)
            {
                var s = SFXSources[i];
                if (!EngineObject.Exists(s) || s!.isPlaying || s.playingOneShots > 0) continue;
                s.pitch = Pitch;
                return s;
            }
            return SFXSources[0];
        }

        /// <summary>The volume curve over the camera's view widened by <see cref="VolumeMapExtentMul"/> extents each side.</summary>
        public float GetVolumeAtPosition(System.Numerics.Vector3 Position, float MaxVolume)
        {
            var cam = Camera.main;
            if (cam is null) return MaxVolume;
            var bounds = cam.ViewBounds;
            float camX = cam.transform.position.X;
            float l = bounds.min.X - VolumeMapExtentMul * bounds.extents.X;
            float r = bounds.max.X + VolumeMapExtentMul * bounds.extents.X;
            if (r - l <= 0f) return MaxVolume;
            float t = ((Position.X - camX) - l) / (r - l);
            var curve = Game?.Curves?.volumeCurve;
            return (curve is null ? Math.Clamp(t, 0f, 1f) : curve.Evaluate(t)) * MaxVolume;
        }

        internal float MusicFadeTime => DataAsset?.musicFadeTime ?? MusicFadeInDuration;
        internal AnimationCurve? FadeInCurve => DataAsset?.musicFadeInCurve;
        internal AnimationCurve? FadeOutCurve => DataAsset?.musicFadeOutCurve;
    }

    /// <summary>One looping music slot that fades in and out.</summary>
    public sealed class KilnMusic
    {
        public AudioSource source = null!;
        public AudioDef? def;
        public eAudio currentClip;
        public eMusicState state;
        public float startVolume, endVolume;
        public float curFadeTime, totalFadeTime;

        /// <summary>The slot's own level; the source plays it times the music master volume.</summary>
        public float level;

        internal GameAudio? owner;
        internal float master = 1f;

        public void SetState(eMusicState newState)
        {
            state = newState;
            switch (newState)
            {
                case eMusicState.NotPlaying:
                    source.Stop();
                    if (source.clip is { } c)
                    {
                        source.clip = null;
                        c.UnloadAudioData();
                    }
                    return;
                case eMusicState.Playing:
                    if (source.clip is null) SetState(eMusicState.NotPlaying);
                    return;
                case eMusicState.FadingIn:
                    if (source.clip is null) { SetState(eMusicState.NotPlaying); return; }
                    startVolume = 0f;
                    endVolume = def?.volume ?? 1f;
                    break;
                case eMusicState.FadingOut:
                    if (source.clip is null) { SetState(eMusicState.NotPlaying); return; }
                    startVolume = level;
                    endVolume = 0f;
                    break;
            }
            curFadeTime = 0f;
            totalFadeTime = owner?.MusicFadeTime ?? GameAudio.MusicFadeInDuration;
        }

        public void Tick(float dt)
        {
            if (state != eMusicState.FadingIn && state != eMusicState.FadingOut) return;
            curFadeTime += dt;
            // A fade of no length ends on its first tick.
            float p = totalFadeTime > 0f ? Math.Clamp(curFadeTime / totalFadeTime, 0f, 1f) : 1f;
            var curve = state == eMusicState.FadingIn ? owner?.FadeInCurve : owner?.FadeOutCurve;
            if (curve is { length: > 0 }) p = curve.Evaluate(p);
            float volume = startVolume + (endVolume - startVolume) * p;
            if (source.clip is null)
            {
                SetState(eMusicState.NotPlaying);
                return;
            }
            SetLevel(volume);
            if (curFadeTime >= totalFadeTime)
                SetState(state == eMusicState.FadingIn ? eMusicState.Playing : eMusicState.NotPlaying);
        }

        internal void SetLevel(float value)
        {
            level = value;
            source.volume = value * master;
        }
    }

    /// <summary>Two music slots: a new track fades in on the slot that is not fading out.</summary>
    public sealed class KilnMusicPlayer
    {
        public KilnMusic music_0;
        public KilnMusic music_1;

        public KilnMusicPlayer(GameObject container, GameAudio? owner = null)
        {
            music_0 = new KilnMusic { owner = owner };
            music_1 = new KilnMusic { owner = owner };
            AddSource(music_0, container);
            AddSource(music_1, container);
        }

        public static void AddSource(KilnMusic slot, GameObject container)
        {
            var s = container.AddComponent<AudioSource>();
            s.playOnAwake = false;
            s.loop = true;
            slot.source = s;
        }

        public void PlayMusic(AudioClip? Clip, AudioDef? def, bool crossfade, bool syncMusicStartTime)
        {
            if (Clip is not null && (ReferenceEquals(music_0.source.clip, Clip) || ReferenceEquals(music_1.source.clip, Clip))) return;
            if (Clip is null)
            {
                Log.Error("[KilnMusicPlayer] ==> Clip Passed in was null");
                return;
            }
            float t = 0f;
            var before0 = music_0.state;
            var before1 = music_1.state;
            if (music_0.state != eMusicState.NotPlaying)
            {
                if (syncMusicStartTime) t = music_0.source.time;
                music_0.SetState(crossfade ? eMusicState.FadingOut : eMusicState.NotPlaying);
            }
            if (music_1.state != eMusicState.NotPlaying)
            {
                if (syncMusicStartTime) t = music_1.source.time;
                music_1.SetState(crossfade ? eMusicState.FadingOut : eMusicState.NotPlaying);
            }
            var target = music_1.state != eMusicState.NotPlaying ? music_0 : music_1;
            // Both slots busy: the one already fading out (the quieter, older track) is taken over, so the track
            // that was just fading in keeps fading out smoothly instead of being cut.
            if (music_0.state != eMusicState.NotPlaying && music_1.state != eMusicState.NotPlaying
                && before1 == eMusicState.FadingOut && before0 != eMusicState.FadingOut)
                target = music_1;
            // The slot taken over may still be fading out another clip: that clip stops here.
            if (target.source.clip is { } old && !ReferenceEquals(old, Clip))
            {
                target.source.Stop();
                target.source.clip = null;
                old.UnloadAudioData();
            }
            Clip.loadType = AudioClipLoadType.Streaming;
            target.source.clip = Clip;
            target.def = def;
            target.SetLevel(0f);
            target.SetState(eMusicState.FadingIn);
            target.source.Play();
            // The new track carries on where the old one was; past its end it wraps round.
            if (syncMusicStartTime && Clip.length > 0f) target.source.time = t % Clip.length;
        }

        public void Tick(float dt)
        {
            music_0.Tick(dt);
            music_1.Tick(dt);
        }

        public void SetVolume(float volume)
        {
            foreach (var m in new[] { music_0, music_1 })
            {
                m.master = volume;
                m.SetLevel(m.level);
            }
        }

        public void FadeOutAll()
        {
            music_0.SetState(eMusicState.FadingOut);
            music_1.SetState(eMusicState.FadingOut);
        }

        public void StopAll()
        {
            music_0.SetState(eMusicState.NotPlaying);
            music_1.SetState(eMusicState.NotPlaying);
        }

        public bool PlayingMusic(AudioClip clip) =>
            ReferenceEquals(music_0.source.clip, clip) || ReferenceEquals(music_1.source.clip, clip);
    }
}
