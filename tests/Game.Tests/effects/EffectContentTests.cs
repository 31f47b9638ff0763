/*
 * Loads the built content from the Data folder beside the test binaries through the game's own
 * resource calls. The constructor sets up a host, a game and its bundles for each test, and
 * Dispose ends the host. The tests then walk the game's enums, name lists and ball definitions, so
 * a new entry without content fails without anyone editing a test.
 */
using Engine;
using Glimmerun;
using static Glimmerun.GameCode;

namespace Game.Tests.Effects;

/// <summary>The built bundles hold every sound, effect, curve, animation and face frame the game asks for by name.</summary>
[Collection(EngineCollection.Name)]
public sealed class EffectContentTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly GameInst game = new();

    public EffectContentTests()
    {
        // The component types, the bundle folder and the current game are all set before
        // Initialize, so the resources are first used with everything in place.
        ComponentRegistry.RegisterAssembly(typeof(GameInst).Assembly);
        BundleLoader.Folder = Path.Combine(AppContext.BaseDirectory, "Data");
        GameCode.Game = game;
        game.Resources = new KilnResources();
        game.Resources.Initialize(eResourcesAPI.AssetBundles, EngineBundleStore.Instance);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void EverySoundHasADefinitionAndAClipAndTheLoopsLoop()
    {
        var data = game.Resources.GetAsset<AudioDataAsset>(AB.audio, "AudioData", ".asset");
        Assert.NotNull(data);
        // Names are gathered instead of failing at the first gap, so one run lists all the missing
        // sounds.
        var missing = new List<string>();
        foreach (var id in Enum.GetValues<eAudio>())
        {
            if (id == eAudio.None) continue;
            var def = data!.GetByType(id);
            var clip = game.Resources.GetAsset<AudioClip>(AB.audio, id.ToString(), ".wav");
            // A clip also counts as missing when it failed to load or lasts no more than 0.05,
            // which catches empty audio.
            if (def is null || clip is null || clip.loadState == AudioDataLoadState.Failed || clip.length <= 0.05f)
            {
                missing.Add(id.ToString());
                continue;
            }
            // The name prefix decides what is music, and the check works both ways: a Music_ entry
            // must play as music and no other entry may.
            bool music = id.ToString().StartsWith("Music_");
            Assert.Equal(music, def.PlayAsMusic);
            if (music) Assert.InRange(clip.length, 8f, 60f);
        }
        Assert.Empty(missing);
        // The music tracks share their length, so a cross-fade that keeps the position stays in time.
        var lengths = new[] { eAudio.Music_00, eAudio.Music_01, eAudio.Music_02, eAudio.Music_03 }
            .Select(m => game.Resources.GetAsset<AudioClip>(AB.audio, m.ToString(), ".wav")!.samples).Distinct();
        // Lengths are compared in samples, so a difference of a single sample already gives two
        // distinct values and fails.
        Assert.Single(lengths);
    }

    [Fact]
    public void EveryEffectTemplateExistsAndEndsItsOwnLife()
    {
        // Count only marks the end of the enum and has no template.
        var names = Enum.GetValues<eJuice>().Where(j => j != eJuice.Count).Select(j => j.ToString()).ToList();
        names.Add("Highscore_fanfare");
        // The power-up trails the ball carries: it takes the ParticleSystem on the clone's root.
        var trails = new List<string>();
        foreach (var type in Enum.GetValues<BallType>())
            if (type is not (BallType.None or BallType.Count or BallType.Default)) trails.Add("PowerupTrail_" + type);
        // Fills ballDefs, so it has to run before the loop that reads it.
        InitBallDefs();
        // A particle name shorter than two characters is taken as no trail.
        foreach (var def in ballDefs.Values)
            if (def.ballPowerupParticles is { Length: >= 2 } p) trails.Add(p);
        names.AddRange(trails);
        using var log = Log.Capture();
        // A trail can be named both by its ball type and by a definition; Distinct checks it once.
        foreach (var name in names.Distinct())
        {
            var template = game.Resources.GetPrefab(AB.juice, name);
            Assert.True(template is not null, name + " is missing from bundle juice");
            var clone = template!.Instantiate((Transform?)null);
            Assert.True(clone.GetComponent<Destroyable>() is not null, name + " has no Destroyable");
            if (trails.Contains(name)) Assert.True(clone.GetComponent<ParticleSystem>() is not null, name + " has no ParticleSystem on its root");
            // Passing true includes inactive children, so a hidden particle system without a
            // sprite is caught too.
            foreach (var ps in clone.GetComponentsInChildren<ParticleSystem>(true))
                Assert.True(ps.sprite is not null, name + "/" + ps.Name + " has no sprite");
            // Each clone goes at once, so the templates do not pile up in the scene during the
            // loop.
            EngineObject.DestroyImmediate(clone);
        }
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void EveryNamedCurveIsAuthoredAndTweenCurvesStayWithinTheirRange()
    {
        var curves = game.Resources.GetAsset<CurvesAsset>(AB.shared, "Curves", ".asset");
        Assert.NotNull(curves);
        foreach (var name in CurvesAsset.CurveNames)
        {
            // Curves are read by field name through reflection, so each entry in CurveNames must
            // match a public field of CurvesAsset.
            var curve = (AnimationCurve)typeof(CurvesAsset).GetField(name)!.GetValue(curves)!;
            Assert.True(curve.length >= 2, name);
            // Adding 0.01 repeatedly gathers float error; the slack in the bound keeps the last
            // sample, close to 1, inside the loop. The values get a similar margin of 0.001.
            for (float t = 0; t <= 1.0001f; t += 0.01f)
                Assert.InRange(curve.Evaluate(t), -0.001f, 1.001f);
        }
        Assert.Equal(1f, curves!.bulgeOut.Evaluate(1f), 3);
        Assert.Equal(0f, curves.transIn.Evaluate(0f), 3);
        // The volume curve is full in the middle and silent at the start, unlike a curve that
        // simply runs from 0 to 1.
        Assert.True(curves.volumeCurve.Evaluate(0.5f) > 0.99f && curves.volumeCurve.Evaluate(0f) < 0.01f);
    }

    [Fact]
    public void TheBallAnimationsAndEveryFaceFrameResolve()
    {
        var anims = game.Resources.GetAsset<KilnAnimStorage>(AB.animations, "BallAnims", ".asset");
        Assert.NotNull(anims);
        Assert.NotEmpty(anims!.Clips);
        foreach (var clip in anims.Clips)
            foreach (var frame in clip.Frames)
                Assert.True(frame.GetSprite() is not null, clip.Name + " has a frame without its sprite");
        // The sheet has to be loaded before GetSprite can find the face frames by name.
        game.LoadSprites("Pinball_sheet");
        for (int i = 0; i < FaceCombinations.TOTAL_FRAMES; i++)
        {
            Assert.NotNull(game.GetSprite(FaceCombinations.EYE_FRAME_NAME + i));
            Assert.NotNull(game.GetSprite(FaceCombinations.MOUTH_FRAME_NAME + i));
        }
        // This upper-lid frame lies outside the numbered series, so the loop does not cover it.
        Assert.NotNull(game.GetSprite(FaceCombinations.EYE_FRAME_NAME + "5_upper"));
    }
}
