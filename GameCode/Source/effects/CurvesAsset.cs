using Engine;

namespace Glimmerun;

/// <summary>
/// The shared tween curves of "Curves" (bundle shared), read by name. A plain definition record: a curve the file
/// leaves out stays linear from (0, 0) to (1, 1), so a tween never reads a missing curve.
/// </summary>
public class CurvesAsset
{
    public AnimationCurve transIn = Linear();
    public AnimationCurve transOut = Linear();
    public AnimationCurve bulgeIn = Linear();
    public AnimationCurve bulgeOut = Linear();
    public AnimationCurve buttonBulge = Linear();
    public AnimationCurve slowIn = Linear();
    public AnimationCurve fastToSlow = Linear();
    public AnimationCurve backHalfToFinal = Linear();
    public AnimationCurve bombItemThrow = Linear();
    public AnimationCurve bombShadowThrow = Linear();
    public AnimationCurve dropletBounce = Linear();
    public AnimationCurve sideScreenSlide = Linear();
    public AnimationCurve playerStatArrow = Linear();
    public AnimationCurve barCurve = Linear();
    public AnimationCurve gameOverZoomIn = Linear();
    public AnimationCurve playerGameOverGlow = Linear();
    public AnimationCurve hugeOverShoot = Linear();
    public AnimationCurve bezierThrow = Linear();
    public AnimationCurve playerHop = Linear();
    public AnimationCurve bgFlash = Linear();
    public AnimationCurve flashCurve = Linear();
    public AnimationCurve alphaFlickerCurve = Linear();
    public AnimationCurve smoothParabola = Linear();
    public AnimationCurve volumeCurve = Linear();

    /// <summary>The field names of the curves, in their order.</summary>
    public static readonly string[] CurveNames =
    {
        nameof(transIn), nameof(transOut), nameof(bulgeIn), nameof(bulgeOut), nameof(buttonBulge), nameof(slowIn),
        nameof(fastToSlow), nameof(backHalfToFinal), nameof(bombItemThrow), nameof(bombShadowThrow), nameof(dropletBounce),
        nameof(sideScreenSlide), nameof(playerStatArrow), nameof(barCurve), nameof(gameOverZoomIn), nameof(playerGameOverGlow),
        nameof(hugeOverShoot), nameof(bezierThrow), nameof(playerHop), nameof(bgFlash), nameof(flashCurve),
        nameof(alphaFlickerCurve), nameof(smoothParabola), nameof(volumeCurve),
    };

    static AnimationCurve Linear() => AnimationCurve.Linear(0, 0, 1, 1);
}
