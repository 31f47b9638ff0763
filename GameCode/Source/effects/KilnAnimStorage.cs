/*
 * Holds the data for sprite clip playback: frames, the clips that order them, and a storage that
 * finds a clip by index, name or tag bits. A frame keeps its transform and collision values in
 * optional float arrays, read through properties that fall back to defaults, while Props marks
 * which values apply. Frames must be added in rising StartTime order, since a clip's length comes
 * from its last frame and nothing here sorts them. CollisionBox is the live counterpart of a
 * frame's collision values and turns them into world bounds on each Tick.
 */
using System.Numerics;
using Engine;
using Kiln;

namespace Glimmerun;

public enum eAnimTag { Nothing = 0 }

[Flags]
public enum eAnimFlags { Nothing = 0, Loop = 1, Interpolate = 2 }

/// <summary>
/// Transform is Position, Rotation and Scale together (1 + 2 + 4 = 7). All adds Alpha and Collision
/// to reach 31, which leaves out Flip (32), so a frame with All doesn't flip.
/// </summary>
[Flags]
public enum eFrameProps
{
    Nothing = 0,
    Position = 1,
    Rotation = 2,
    Scale = 4,
    Alpha = 8,
    Collision = 16,
    Flip = 32,
    Transform = 7,
    All = 31,
}

/// <summary>
/// HitFrame and HitFrame_1 share the value 1, so they can't be told apart once stored. SetFlag
/// combines these values as bits.
/// </summary>
public enum eFrameFlags { Nothing = 0, HitFrame_1 = 1, HitFrame_2 = 2, HitFrame = 1, SwitchFrame = 4 }

[Flags]
public enum eFlipFlags { Nothing = 0, FlipX = 1, FlipY = 2, Both = 3 }

/// <summary>
/// Slots in KilnAnimFrame.Transform. Count is the full array length, so a new slot also needs an
/// entry in DefaultTransform; eFrameCollision is tied to DefaultCollision in the same way.
/// </summary>
public enum eFrameTransform { OffsetX = 0, OffsetY = 1, Scale = 2, Rotation = 3, Count = 4 }

public enum eFrameCollision { OffsetX = 0, OffsetY = 1, SizeX = 2, SizeY = 3, IsEnabled = 4, Count = 5 }

/// <summary>Shake strengths a frame message carries.</summary>
public enum eCameraShake { None = 0, Kiln = 1, Standard = 2, Powerful = 3 }

public enum eFinishedAction { None = 0, DestroySelf = 1, DestroyParent = 2, HideSelf = 3, HideParent = 4 }

/// <summary>One frame of a clip: what it sets on the target when it is entered, and the messages it sends.</summary>
[Serializable]
public class KilnAnimFrame
{
    public eFrameProps Props;
    public eFrameFlags Flags;
    /// <summary>The frame's sprite; any other kind of object is ignored.</summary>
    public EngineObject? Texture;
    public string Name = "";
    /// <summary>Seconds from the clip start.</summary>
    public float StartTime;
    /// <summary>Seconds the frame lasts; only the last frame's is read.</summary>
    public float HoldTime;
    public eFlipFlags Flip;
    public float Alpha = 1f;
    /// <summary>
    /// Null means nothing is stored: reads give the defaults, and the first write through a
    /// property creates the full array.
    /// </summary>
    public float[]? Transform;
    public float[]? Collision;
    public List<GameMessage>? Messages;

    public float TransformOffsetX { get => T(eFrameTransform.OffsetX); set => SetT(eFrameTransform.OffsetX, value); }
    public float TransformOffsetY { get => T(eFrameTransform.OffsetY); set => SetT(eFrameTransform.OffsetY, value); }
    public float TransformScale { get => T(eFrameTransform.Scale); set => SetT(eFrameTransform.Scale, value); }
    public float TransformRotation { get => T(eFrameTransform.Rotation); set => SetT(eFrameTransform.Rotation, value); }
    public float CollisionOffsetX { get => C(eFrameCollision.OffsetX); set => SetC(eFrameCollision.OffsetX, value); }
    public float CollisionOffsetY { get => C(eFrameCollision.OffsetY); set => SetC(eFrameCollision.OffsetY, value); }
    public float CollisionSizeX { get => C(eFrameCollision.SizeX); set => SetC(eFrameCollision.SizeX, value); }
    public float CollisionSizeY { get => C(eFrameCollision.SizeY); set => SetC(eFrameCollision.SizeY, value); }

    public bool CollisionIsEnabled
    {
        // The comparison is exact, so only a stored 1 counts as enabled. With no array, or one of
        // four values, slot 4 reads its default of 1 and the box is enabled.
        get => C(eFrameCollision.IsEnabled) == 1.0f;
        set => SetC(eFrameCollision.IsEnabled, value ? 1.0f : 0.0f);
    }

    // A short authored array reads as the defaults past its end.
    float T(eFrameTransform i) => Transform is { } a && (int)i < a.Length ? a[(int)i] : DefaultTransform[(int)i];
    float C(eFrameCollision i) => Collision is { } a && (int)i < a.Length ? a[(int)i] : DefaultCollision[(int)i];

    void SetT(eFrameTransform i, float v)
    {
        CheckTransform();
        Transform![(int)i] = v;
    }

    void SetC(eFrameCollision i, float v)
    {
        CheckCollision();
        Collision![(int)i] = v;
    }

    static readonly float[] DefaultTransform = { 0, 0, 1, 0 };
    static readonly float[] DefaultCollision = { 0, 0, 0, 0, 1 };

    public void CheckTransform()
    {
        if (Transform is null || Transform.Length < (int)eFrameTransform.Count)
        {
            // Cloning keeps the shared defaults from being changed through one frame. Stored
            // values then overwrite the front, so {3, 4} becomes {3, 4, 1, 0}; an array that is
            // already long enough is left alone.
            var a = (float[])DefaultTransform.Clone();
            if (Transform is not null) Array.Copy(Transform, a, Transform.Length);
            Transform = a;
        }
    }

    public void CheckCollision()
    {
        if (Collision is null || Collision.Length < (int)eFrameCollision.Count)
        {
            var a = (float[])DefaultCollision.Clone();
            if (Collision is not null) Array.Copy(Collision, a, Collision.Length);
            Collision = a;
        }
    }

    public void SetSprite(Sprite? FrameSprite)
    {
        Texture = FrameSprite;
        Name = FrameSprite?.Name ?? "";
    }

    public Sprite? GetSprite() => Texture as Sprite;

    /// <summary>
    /// Needs every bit of p: Transform is true only when position, rotation and scale are all set,
    /// and Nothing is true for any frame.
    /// </summary>
    public bool HasProp(eFrameProps p) => (Props & p) == p;
    public void SetProp(eFrameProps p, bool on) => Props = on ? Props | p : Props & ~p;
    public bool HasFlag(eFrameFlags f) => (Flags & f) == f;
    public void SetFlag(eFrameFlags f, bool on) => Flags = on ? Flags | f : Flags & ~f;

    public override string ToString() => string.IsNullOrEmpty(Name) ? "<frame>" : Name;
}

/// <summary>A named clip of frames with tag bits and loop/interpolate flags.</summary>
[Serializable]
public class KilnAnimClip
{
    /// <summary>Tag bits, matched as a mask.</summary>
    public int Tag;
    public List<KilnAnimFrame> Frames = new();
    public string Name = "";
    public eAnimFlags Flags;

    public bool Loop { get => HasFlag(eAnimFlags.Loop); set => SetFlag(eAnimFlags.Loop, value); }
    public bool Interpolate { get => HasFlag(eAnimFlags.Interpolate); set => SetFlag(eAnimFlags.Interpolate, value); }
    public int FrameCount => Frames?.Count ?? 0;

    public KilnAnimFrame? GetFrame(int Index) => Frames is not null && Index >= 0 && Index < Frames.Count ? Frames[Index] : null;
    /// <summary>
    /// Every bit of t must be in the clip's Tag: with Tag 6, t = 2 matches and t = 3 does not.
    /// </summary>
    public bool HasTag(int t) => (t & Tag) == t;
    public bool HasFlag(eAnimFlags f) => (Flags & f) == f;
    public void SetFlag(eAnimFlags f, bool on) => Flags = on ? Flags | f : Flags & ~f;

    public void AddFrame(KilnAnimFrame Frame)
    {
        // Contains compares references here, so the same frame object isn't added twice but an
        // equal copy is.
        if (Frames is not null && !Frames.Contains(Frame)) Frames.Add(Frame);
    }

    public override string ToString() => string.Format("{0} ({1})", Name, FrameCount);
}

/// <summary>A set of clips ("BallAnims" in bundle animations). A plain definition record.</summary>
public class KilnAnimStorage
{
    public List<KilnAnimClip> Clips = new();
    /// <summary>Tag to clip, misses cached as null; made on first use.</summary>
    [NonSerialized] public Dictionary<int, KilnAnimClip?>? TagLookup;

    public int ClipCount => Clips?.Count ?? 0;

    public bool IsValidIndex(int Index) => Clips is not null && Index >= 0 && Index < Clips.Count;

    public KilnAnimClip? GetClipByIndex(int Index) => IsValidIndex(Index) ? Clips[Index] : null;

    public KilnAnimClip? GetClipByName(string? ClipName)
    {
        if (Clips is null) return null;
        // Case matters, and of two clips with the same name the earlier one in the list wins.
        foreach (var c in Clips)
            if (c is not null && string.Equals(c.Name, ClipName, StringComparison.Ordinal)) return c;
        return null;
    }

    /// <summary>The first clip carrying every bit of the tag (tag 0: the first clip); the answer is cached, a miss too.</summary>
    public KilnAnimClip? GetClipByTag(int Tag)
    {
        TagLookup ??= new Dictionary<int, KilnAnimClip?>();
        if (TagLookup.TryGetValue(Tag, out var cached)) return cached;
        KilnAnimClip? found = null;
        if (Clips is not null)
            foreach (var c in Clips)
                if (c is not null && (Tag & c.Tag) == Tag) { found = c; break; }
        TagLookup[Tag] = found;
        return found;
    }

    public int GetClipIndex(KilnAnimClip? Clip) => Clip is null || Clips is null ? -1 : Clips.IndexOf(Clip);

    public bool HasClip(int Tag) => GetClipByTag(Tag) is not null;

    /// <summary>Seconds: the last frame's start plus its hold, over the speed.</summary>
    public float GetClipLength(KilnAnimClip? Clip, float Speed)
    {
        if (Clip is null || Clip.FrameCount == 0) return 0f;
        var last = Clip.Frames[^1];
        // A speed of 0 counts as 1 to avoid dividing by zero. A last frame at 0.5 held for 0.1
        // gives 0.6 seconds, or 0.3 at speed 2.
        return (last.StartTime + last.HoldTime) / (Speed == 0f ? 1f : Speed);
    }

    public float GetClipLength(int Tag) => GetClipLength(GetClipByTag(Tag), 1f);

    public float GetClipLength(string ClipName) => GetClipLength(GetClipByName(ClipName), 1f);

    public void Initialize(List<KilnAnimClip> clips)
    {
        // The list is kept, not copied, so a later AddClip or Clear changes the caller's list too.
        // The cache is dropped because its answers point at the old clips.
        Clips = clips;
        TagLookup = null;
    }

    public void AddClip(KilnAnimClip clip)
    {
        Clips ??= new List<KilnAnimClip>();
        if (!Clips.Contains(clip)) Clips.Add(clip);
    }

    public void Clear()
    {
        Clips?.Clear();
        // Without this, a cached clip would still be found by tag after the list is emptied.
        TagLookup?.Clear();
    }
}

/// <summary>An animated box; its x scale is -1 while the target sprite is flipped in x.</summary>
public class CollisionBox : KilnScript
{
    public bool IsEnabled = true;
    public Transform? T;
    public Vector2 Offset;
    public Vector2 Size;
    public Vector2 Scale = Vector2.One;
    public Bounds Bounds;

    /// <summary>The box in world space (the last one computed when <see cref="T"/> is not set).</summary>
    public Bounds Tick()
    {
        if (T is { IsAlive: true } t)
        {
            // Scale mirrors the offset about the transform's origin before the move to world
            // space: offset (2, 1) with Scale.X -1 becomes the local point (-2, 1).
            var c = t.TransformPoint(new Vector3(Offset.X * Scale.X, Offset.Y * Scale.Y, 0f));
            // Abs keeps the size positive under a Scale.X of -1, since a mirrored box is just as
            // wide.
            var size = new Vector3(MathF.Abs(Size.X * Scale.X), MathF.Abs(Size.Y * Scale.Y), 0f);
            Bounds = new Bounds(new Vector3(c.X, c.Y, 0f), size);
        }
        return Bounds;
    }
}
