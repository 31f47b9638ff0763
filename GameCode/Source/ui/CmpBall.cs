using System.Numerics;
using Engine;
using Kiln;

namespace Glimmerun;

/// <summary>A ball portrait for the title, the store cards and the details popup: one ball type's sprites and colours.</summary>
public class CmpBall : UIElement
{
    public const string TemplateName = "Ball";

    public CmpBallRefs? refs;
    public BallDef? def;
    public GameCode.FaceCombinations? faceCombos;
    public KilnAnimator? ballAnim;
    public float RAND_FACE_ACTION_MIN = 3;
    public float RAND_FACE_ACTION_MAX = 5;
    public float randFaceTime;

    /// <summary>A portrait under the parent; without a template or a definition it stays empty, with a log line.</summary>
    public static CmpBall Spawn(BallType type, Transform? parent)
    {
        var cmp = new CmpBall();
        cmp.refs = GameCode.Game?.SpawnCmp<CmpBallRefs>(TemplateName, Vector3.Zero, parent);
        if (cmp.refs is null) Log.Error("[CmpBall] The ui bundle has no \"CmpBall\" template; the portrait stays empty.");
        else cmp.refs.transform.localPosition = Vector3.Zero;
        cmp.SetDef(type);
        cmp.SetRandomFaceTime();
        return cmp;
    }

    public void SetDef(BallType type)
    {
        def = GameCode.GetBallDef(type);
        var r = refs;
        if (r is null) return;
        if (def is null)
        {
            Log.Error("[CmpBall] No ball definition for " + type + "; the portrait shows nothing.");
            foreach (var image in new[] { r.shadow_UIKilnImage, r.base_UIKilnImage, r.shadowmask_UIKilnImage, r.highlight_UIKilnImage, r.higherlight_UIKilnImage,
                         r.cheeks_UIKilnImage, r.eyesLower_UIKilnImage, r.eyesUpper_UIKilnImage, r.mouthLower_UIKilnImage, r.mouthUpper_UIKilnImage })
                SetSprite(image, null);
            return;
        }
        if (r.eyesLower_UIKilnImage is { } el && r.eyesUpper_UIKilnImage is { } eu && r.mouthLower_UIKilnImage is { } ml && r.mouthUpper_UIKilnImage is { } mu)
        {
            faceCombos = new GameCode.FaceCombinations(eu, el, mu, ml);
            faceCombos.currentDefault = faceCombos.current = GameCode.FaceCombinations.IdleTitle;
            faceCombos.FaceSwitch(GameCode.FaceCombinations.IdleTitle, 0, false);
        }
        SetSprite(r.base_UIKilnImage, def.baseSprite);
        SetSprite(r.shadowmask_UIKilnImage, def.shadowSprite);
        SetSprite(r.highlight_UIKilnImage, def.highlightLowerSprite);
        SetSprite(r.higherlight_UIKilnImage, def.highlightUpperSprite);
        SetSprite(r.cheeks_UIKilnImage, def.cheekSprite);
        if (r.eyesLower_UIKilnImage is { } eyes) eyes.color = def.eyeColour;
        if (r.mouthLower_UIKilnImage is { } mouth) mouth.color = def.openMouthColour;
        FitToContainer(r);
        if (!string.IsNullOrEmpty(def.animName) && GameCode.ballAnims is { } clips)
        {
            ballAnim = new KilnAnimator { Storage = clips };
            ballAnim.SetTargets(r.transform, r.base_UIKilnImage, null, 0);
            ballAnim.PlayByName(def.animName, 0, false);
        }
    }

    /// <summary>
    /// Ball sprites are drawn at table scale, so the portrait scales itself to fill its container's rect, and the drop
    /// shadow sits under the ball at the ball's own size.
    /// </summary>
    static void FitToContainer(CmpBallRefs r)
    {
        if (r.base_UIKilnImage is not { sprite: not null } body) return;
        var size = body.rectTransform.Size;
        if (r.shadow_UIKilnImage is { sprite: not null } shadow)
        {
            shadow.SetNativeSize();
            shadow.rectTransform.anchoredPosition = new Vector2(0, -size.Y * 0.42f);
        }
        if (r.transform.parent is RectTransform { Size: { X: > 0, Y: > 0 } box } && size.X > 0 && size.Y > 0)
        {
            float scale = MathF.Min(box.X / size.X, box.Y / size.Y);
            r.transform.localScale = new Vector3(scale, scale, 1);
        }
    }

    /// <summary>No sprite: the image turns fully transparent; else white, at the sprite's native size and pivot.</summary>
    public static void SetSprite(UIKilnImage? image, Sprite? sprite)
    {
        if (image is null) return;
        if (sprite is null)
        {
            image.color = new Color(0, 0, 0, 0);
            return;
        }
        image.color = Color.white;
        sprite.SetToUIRenderer(image);
    }

    public void SetRandomFaceTime() => randFaceTime = KilnRandom.Inclusive(RAND_FACE_ACTION_MIN, RAND_FACE_ACTION_MAX);

    public override void Tick(float dt)
    {
        base.Tick(dt);
        if (faceCombos is not null)
        {
            faceCombos.Tick(dt);
            randFaceTime -= dt;
            if (randFaceTime <= 0)
            {
                SetRandomFaceTime();
                faceCombos.FaceSwitch(GameCode.FaceCombinations.TitleScreenAction, 0.5f, false);
            }
        }
        TickAnimations(dt);
    }

    /// <summary>A type without a clip leaves an earlier animator in place, but it no longer runs.</summary>
    public void TickAnimations(float dt)
    {
        if (!string.IsNullOrEmpty(def?.animName) && ballAnim is not null) ballAnim.Tick(dt);
    }
}
