/*
 * Draws a face from shared records of allowed frames and timings, and returns it to a resting face
 * by itself. A constructor stores four renderers of one kind and has Init cache the sprites;
 * nothing is drawn until SetCurrentDefault or FaceSwitch runs. FaceSwitch picks the frames and
 * starts a countdown, which Tick runs down before switching back to currentDefault. With no
 * countdown left, Tick counts towards the blink instead, and a blink goes through FaceSwitch like
 * an event face.
 */
using Engine;
using Kiln;

namespace Glimmerun;

/// <summary>One face to show: the eye and mouth frames it may pick, extra seconds, and how it blinks while resting.</summary>
public sealed class FaceCombination
{
    /// <summary>
    /// Added to the time passed to FaceSwitch; may be negative to shorten it, as the blink faces
    /// do.
    /// </summary>
    public float additionalTime;
    public int[] eyeOptions = Array.Empty<int>();
    public int[] mouthOptions = Array.Empty<int>();
    /// <summary>Seconds until the next blink; shared by every face resting on this record.</summary>
    public float currentBlinkTime;
    /// <summary>
    /// Range in seconds from which FaceSwitch draws the next blink delay. A maximum of 0 sets no
    /// delay.
    /// </summary>
    public float blinkTimeMin, blinkTimeMax;
    public FaceCombination? blink;
}

public static partial class GameCode
{
    /// <summary>
    /// A ball's four-layer face (lower and upper eyes, lower and upper mouth) switched between 17 numbered frames
    /// by the shared face records. Scene sprites for the ball, UI images for the portraits.
    /// </summary>
    public sealed class FaceCombinations
    {
        /// <summary>
        /// Frames are numbered 0 to 16, and these numbers are the keys of the sprite dictionaries.
        /// </summary>
        public const int TOTAL_FRAMES = 17;
        public const float BASE_SWITCH_TIME = 0.5f;
        public const string EYE_FRAME_NAME = "pinball_2_eyes_";
        public const string MOUTH_FRAME_NAME = "pinball_6_mouth_";

        public SpriteRenderer? eyesLowerR, eyesUpperR, mouthLowerR, mouthUpperR;
        public UIKilnImage? eyesLowerKI, eyesUpperKI, mouthLowerKI, mouthUpperKI;
        /// <summary>
        /// Set by the constructor that ran; decides whether the renderer fields or the image fields
        /// are drawn to, the other four staying null.
        /// </summary>
        public bool usingKilnImage;
        public FaceCombination currentDefault = Idle;
        public FaceCombination current = Idle;
        /// <summary>
        /// True while the face last switched to is another record than currentDefault. Records are
        /// compared by reference, so an equal copy would count as an event face.
        /// </summary>
        public bool playingAlternate;
        public string? currentEyes, currentMouth;
        /// <summary>
        /// Above zero, Tick counts it down and then restores the default; at zero or below, the
        /// face rests and may blink.
        /// </summary>
        public float timeLeftInSwitch;
        public Dictionary<int, Sprite?> eyeSpritesLower = new();
        public Dictionary<int, Sprite?> eyeSpritesUpper = new();
        public Dictionary<int, Sprite?> mouthSpritesLower = new();
        public Dictionary<int, Sprite?> mouthSpritesUpper = new();

        /// <summary>
        /// Tick shows a blink for BASE_SWITCH_TIME, so with the extra time it lasts 0.5 - 0.45 =
        /// 0.05 seconds. Each call builds a new record, so the resting faces do not share one.
        /// </summary>
        static FaceCombination BlinkFace() => new() { eyeOptions = [16], mouthOptions = [0], additionalTime = -0.45f };

        public static readonly FaceCombination Idle = new()
        { eyeOptions = [0], mouthOptions = [0], blinkTimeMin = 0.5f, blinkTimeMax = 2f, blink = BlinkFace() };
        public static readonly FaceCombination IdleTitle = new()
        { eyeOptions = [0], mouthOptions = [0], blinkTimeMin = 0.8f, blinkTimeMax = 3.5f, blink = BlinkFace() };
        public static readonly FaceCombination TitleScreenAction = new()
        { eyeOptions = [0, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11], mouthOptions = [0, 1, 2, 4, 5, 7, 8, 9, 11, 12, 16], additionalTime = 0.6f };
        /// <summary>
        /// Eyes and mouth are drawn independently, so the 4 eye and 8 mouth frames here give 32
        /// possible faces. Keep frames that only suit each other in separate records.
        /// </summary>
        public static readonly FaceCombination GainProgress = new() { eyeOptions = [1, 3, 5, 11], mouthOptions = [0, 1, 4, 6, 9, 12, 15, 16] };
        public static readonly FaceCombination LoseProgress = new() { eyeOptions = [2, 3, 5, 6], mouthOptions = [2, 3, 6, 7, 8, 10, 14, 17] };
        public static readonly FaceCombination Surprised = new() { eyeOptions = [9, 10, 12], mouthOptions = [9, 13] };
        public static readonly FaceCombination Scared = new() { eyeOptions = [1, 9, 12], mouthOptions = [7, 10, 14] };
        public static readonly FaceCombination Mischief = new() { eyeOptions = [10], mouthOptions = [1] };
        public static readonly FaceCombination GetPickupHappy = new() { eyeOptions = [3, 5, 8, 9, 11], mouthOptions = [1, 4, 5, 12, 15, 16] };
        public static readonly FaceCombination MissPickupSad = new() { eyeOptions = [2, 3, 4, 5, 6, 9, 10], mouthOptions = [2, 3, 6, 8, 10, 11, 14, 17] };
        public static readonly FaceCombination HitFlipperHappy = new() { eyeOptions = [0, 5, 8, 11], mouthOptions = [0, 4, 5, 9, 15, 16] };
        public static readonly FaceCombination FallInGrinder = new() { eyeOptions = [1, 9, 12], mouthOptions = [6, 7, 9, 14] };
        public static readonly FaceCombination FailedToGetHighScore = new() { eyeOptions = [15], mouthOptions = [14] };
        public static readonly FaceCombination GetNewHighScore = new() { eyeOptions = [14], mouthOptions = [0] };
        public static readonly FaceCombination AboutToGetHighscore = new() { eyeOptions = [12], mouthOptions = [10] };
        public static readonly FaceCombination HitWall = new() { eyeOptions = [5], mouthOptions = [12, 13] };

        public FaceCombinations(SpriteRenderer eyesUpper, SpriteRenderer eyesLower, SpriteRenderer mouthUpper, SpriteRenderer mouthLower)
        {
            eyesUpperR = eyesUpper;
            eyesLowerR = eyesLower;
            mouthUpperR = mouthUpper;
            mouthLowerR = mouthLower;
            usingKilnImage = false;
            Init();
        }

        public FaceCombinations(UIKilnImage eyesUpper, UIKilnImage eyesLower, UIKilnImage mouthUpper, UIKilnImage mouthLower)
        {
            eyesUpperKI = eyesUpper;
            eyesLowerKI = eyesLower;
            mouthUpperKI = mouthUpper;
            mouthLowerKI = mouthLower;
            usingKilnImage = true;
            Init();
        }

        /// <summary>Looks every frame's sprites up once; a missing lower sprite is kept as null (an empty layer).</summary>
        public void Init()
        {
            for (int i = 0; i < TOTAL_FRAMES; i++)
            {
                string n = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
                eyeSpritesLower[i] = Sprite(EYE_FRAME_NAME + n);
                mouthSpritesLower[i] = Sprite(MOUTH_FRAME_NAME + n);
                // Upper sprites are stored only when found, so a missing key tells FaceSwitch to
                // hide that layer. The name looked up for eye frame 3 is "pinball_2_eyes_3_upper".
                if (Sprite(EYE_FRAME_NAME + n + "_upper") is { } eu) eyeSpritesUpper[i] = eu;
                if (Sprite(MOUTH_FRAME_NAME + n + "_upper") is { } mu) mouthSpritesUpper[i] = mu;
            }
        }

        static Sprite? Sprite(string name) => Game?.GetSprite(name);

        public void SetCurrentDefault(FaceCombination combination)
        {
            // Must be set before FaceSwitch: the new face then counts as the default, so it gets
            // past the check for a running event face and clears playingAlternate.
            currentDefault = combination;
            current = combination;
            FaceSwitch(combination, 0f, false);
        }

        /// <summary>Shows a face for <paramref name="time"/> plus its own extra time; an event face does not interrupt another unless forced.</summary>
        public void FaceSwitch(FaceCombination newFace, float time, bool forcePlay)
        {
            // The default always gets through, which is how Tick ends an event face. A blink
            // counts as an event face too, so an unforced event arriving during one is dropped,
            // not queued.
            if (!forcePlay && playingAlternate && !ReferenceEquals(newFace, currentDefault)) return;
            // For an event face the sum must be above zero, or Tick never starts the countdown
            // that brings the default back. A default with positive extra time is switched to
            // again each time it runs out, picking new frames.
            timeLeftInSwitch = newFace.additionalTime + time;
            current = newFace;
            playingAlternate = !ReferenceEquals(newFace, currentDefault);
            // Drawn anew on each switch, so every return to the resting face after a blink sets up
            // the next one. Idle waits between 0.5 and 2 seconds.
            if (newFace.blinkTimeMax > 0f) newFace.currentBlinkTime = KilnRandom.Inclusive(newFace.blinkTimeMin, newFace.blinkTimeMax);
            int eyes = newFace.eyeOptions.RandomValue();
            int mouth = newFace.mouthOptions.RandomValue();
            if (!eyeSpritesLower.TryGetValue(eyes, out var eyeLower))
            {
                Log.Info("No Lower eyes found for Index : " + eyes);
                return;
            }
            if (!mouthSpritesLower.TryGetValue(mouth, out var mouthLower))
            {
                Log.Info("No mouthLower found for Index : " + mouth);
                return;
            }
            SetLayer(eyesLowerR, eyesLowerKI, eyeLower);
            SetLayer(mouthLowerR, mouthLowerKI, mouthLower);
            // The upper layers are always updated along with the lower ones; otherwise a part from
            // the previous frame would stay on top of the new one.
            SetUpper(eyesUpperR, eyesUpperKI, eyeSpritesUpper.TryGetValue(eyes, out var eu) ? eu : null);
            SetUpper(mouthUpperR, mouthUpperKI, mouthSpritesUpper.TryGetValue(mouth, out var mu) ? mu : null);
        }

        void SetLayer(SpriteRenderer? r, UIKilnImage? image, Sprite? sprite)
        {
            // A renderer that is null or no longer alive is skipped, so the face can keep ticking
            // after its scene object is gone.
            if (usingKilnImage)
            {
                if (image is { IsAlive: true }) sprite.SetToUIRenderer(image);
            }
            else if (r is { IsAlive: true }) r.sprite = sprite;
        }

        // A frame without an upper part hides the layer by making it clear; its old sprite stays.
        void SetUpper(SpriteRenderer? r, UIKilnImage? image, Sprite? sprite)
        {
            // White shows the sprite untinted and also undoes the clear colour left by an earlier
            // frame without an upper part.
            var colour = sprite is null ? Color.clear : Color.white;
            if (usingKilnImage)
            {
                if (image is not { IsAlive: true }) return;
                image.color = colour;
                if (sprite is not null) sprite.SetToUIRenderer(image);
            }
            else if (r is { IsAlive: true })
            {
                r.color = colour;
                if (sprite is not null) r.sprite = sprite;
            }
        }

        public void Tick(float dt)
        {
            if (timeLeftInSwitch > 0f)
            {
                timeLeftInSwitch -= dt;
                if (timeLeftInSwitch <= 0f) FaceSwitch(currentDefault, 0f, false);
                // Blink time does not run while a countdown does, nor on the tick that ends it.
                return;
            }
            // Falling to zero or below triggers one blink; the delay then stays there until a
            // switch to this record draws a new one.
            if (current.currentBlinkTime > 0f)
            {
                current.currentBlinkTime -= dt;
                if (current.currentBlinkTime <= 0f && current.blink is { } blink) FaceSwitch(blink, BASE_SWITCH_TIME, false);
            }
        }
    }
}
