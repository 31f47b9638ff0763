/*
 * Checks the gameplay camera's view size, its vertical follow rule, its shake and its glide, and
 * the resizing of the particle camera. Each test takes the camera from a TableRig and calls the
 * method concerned directly, without stepping physics. Shakes are advanced through JuiceTick, and
 * the glide by calling TickMoveTo until it reports arrival.
 */
using System.Numerics;
using Engine;
using Glimmerun;
using static Glimmerun.GameCode;

namespace Game.Tests.Table;

[Collection(EngineCollection.Name)]
public class GameCameraTests
{
    [Fact]
    public void TheViewIsTenEightyUnitsTallAndNineBySixteenIsSixHundredSevenAndAHalfWide()
    {
        using var rig = new TableRig(buildTable: false);
        // The width follows from the height: 1080 × 9 / 16 = 607.5. Extents are half of each side.
        Assert.Equal(new Vector2(607.5f, 1080f), rig.Camera.Size);
        Assert.Equal(new Vector2(303.75f, 540f), rig.Camera.Extents);
    }

    /// <summary>
    /// NaN means that no cannon is created. In the first released case the expected height is 2000
    /// - 200 + 540 = 2340, which puts the lower edge 200 below the ball. In the second the same sum
    /// gives 4340, and the cannon's own 4000 + 300 = 4300 is expected instead.
    /// </summary>
    [Theory]
    [InlineData(5000f, float.NaN, 5030f)]      // the ball far above every floor: 30 above its face
    [InlineData(-300f, float.NaN, 540f)]       // the ball below the grinder's line: the grinder sits on the lower edge
    [InlineData(-300f, 1000f, 1300f)]          // before the shot: 300 above the cannon's pivot
    [InlineData(5000f, 1000f, 5030f)]
    // A cannon of a continue stands far above the grinder: a ball falling back from it keeps 200 above the view's
    // lower edge, so the chunks around it (and their walls) stay switched on.
    [InlineData(2000f, 4000f, 2340f, true)]
    [InlineData(4000f, 4000f, 4300f, true)]
    public void TheRigFollowsTheHighestOfItsFloors(float faceY, float pivotY, float rigY, bool released = false)
    {
        using var rig = new TableRig();
        var face = new GameObject("Face").transform;
        face.position = new Vector3(40, faceY, 0);
        rig.Game.ball = new Ball { faceT = face };
        if (!float.IsNaN(pivotY))
        {
            var pivot = new GameObject("pivot").transform;
            pivot.position = new Vector3(0, pivotY, 0);
            rig.Game.cannon = new Cannon { pivot = pivot, finished = released };
        }

        rig.Game.UpdateCameraPos();

        // The face stands at x 40 while the camera must stay at x 0: it follows the ball in height
        // only.
        Assert.Equal(new Vector2(0, rigY), rig.Camera.Position);
        Assert.Equal(rigY - 540f, rig.Camera.Min.Y);
        rig.Game.ball = null;
        rig.Game.cannon = null;
    }

    [Fact]
    public void ShakesDoNotStackAndPutTheCameraBack()
    {
        using var rig = new TableRig(buildTable: false);
        var cam = rig.Camera.Refs.MainCamera_Transform;
        var home = cam.localPosition;

        var first = rig.Camera.Shake(0.5f, 0.15f);
        Assert.NotNull(first);
        Assert.Null(rig.Camera.Shake(2f, 0.25f));
        JuiceTick(0.05f, 0.05f);
        // Each axis may move by up to 0.5, so the farthest offset is the diagonal, 0.5 × √2.
        Assert.True(Vector3.Distance(home, cam.localPosition) <= 0.5f * MathF.Sqrt(2) + 1e-4f);
        // Brings the total to 0.55, past the 0.15 given to the first shake, so the camera must be
        // home and a new shake is accepted.
        for (int i = 0; i < 10; i++) JuiceTick(0.05f, 0.05f);
        Assert.Equal(home, cam.localPosition);
        Assert.NotNull(rig.Camera.Shake(1f, 0.2f));
    }

    [Fact]
    public void TheGlideStopsWithinAUnitOfItsTargetInAboutASecondWithTheAuthoredValues()
    {
        using var rig = new TableRig(buildTable: false);
        var def = GetAsset<GameDef>(AB.shared, "GameDef", null) ?? rig.Game.def;
        rig.Game.def = def;
        rig.Camera.Position = new Vector2(0, 0);
        var target = new Vector2(0, 4000);
        // Counts the ticks that have not yet arrived. The cap of 6000 makes a glide that never
        // ends fail the distance check instead of hanging the run.
        int frames = 0;
        while (!rig.Camera.TickMoveTo(target, 1f / 60f) && frames < 6000) frames++;
        Assert.True(Vector2.Distance(rig.Camera.Position, target) < 1f);
        Assert.InRange(frames / 60f, 0.3f, 3f);
    }

    [Fact]
    public void AScreenSizeChangeGivesTheParticleCameraOneWorldUnitPerPixel()
    {
        using var rig = new TableRig(buildTable: false);
        var cam = new GameObject("ParticleCamera").AddComponent<Engine.Rendering.Camera>();
        cam.targetTexture = new RenderTexture(64, 64, "ParticleRender");
        rig.Game.ParticleCamera = cam;

        rig.Game.OnScreenSizeChange(720, 1280);

        Assert.Equal((720, 1280), (cam.targetTexture!.width, cam.targetTexture.height));
        Assert.Equal(new Rect(0, 0, 720, 1280), cam.pixelRect);
        // Orthographic size is half the view's height, so 1280 / 2 = 640 gives 1280 units across
        // 1280 pixels.
        Assert.Equal(640f, cam.orthographicSize);
        Assert.Equal(new Vector2(607.5f, 1080f), rig.Camera.Size);   // the gameplay view keeps its start-up size
    }
}
