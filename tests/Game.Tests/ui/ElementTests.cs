/*
 * Tests what UI elements have in common: where they slide in from and out to, how their labels
 * change font with the language, and how they open and close over time. The position and font name
 * rules are checked on bare objects. The others take elements from the UIFixture and step frames
 * until a state is reached, since Close only begins a transition. xUnit creates the class anew for
 * each test, so each one has its own fixture.
 */
using System.Numerics;
using Engine;
using Glimmerun;
using Kiln;

namespace Game.Tests.UI;

[Collection(EngineCollection.Name)]
public sealed class ElementTests : IDisposable
{
    readonly UIFixture f = new();

    public void Dispose() => f.Dispose();

    static UIElement Sized(Vector2 pivot)
    {
        var go = GameObject.CreateUI("E");
        var rt = (RectTransform)go.transform;
        rt.pivot = pivot;
        // Extents holds half the size, so the element is 200 by 100, and only the pivot varies
        // between cases.
        return new UIElement { RT = rt, Extents = new Vector2(100, 50) };
    }

    // Root rect from (0, 0) to (1000, 2000); the element's half size (100, 50) in world units at canvas scale 1.
    [Theory]
    [InlineData(eUIPosition.MidCenter, true, 0.5f, 0.5f, 500, 1000)]
    [InlineData(eUIPosition.MidRight, true, 0.5f, 0.5f, 1100, 1000)]    // entirely beyond the right edge
    [InlineData(eUIPosition.MidRight, false, 0.5f, 0.5f, 900, 1000)]    // flush inside it
    [InlineData(eUIPosition.TopLeft, true, 0.5f, 0.5f, -100, 2050)]
    [InlineData(eUIPosition.BottomCenter, false, 0.5f, 0.5f, 500, 50)]
    [InlineData(eUIPosition.MidCenter, true, 0f, 0f, 400, 950)]          // the centre still lands on the rect's centre
    [InlineData(eUIPosition.None, true, 0.5f, 0.5f, 0, 0)]
    [InlineData(eUIPosition.Count, false, 0.5f, 0.5f, 0, 0)]
    public void TransitionPointsSitOnTheAnchorOrAnElementBeyondIt(eUIPosition pos, bool isOut, float px, float py, float x, float y)
    {
        var e = Sized(new Vector2(px, py));
        var rect = new RectInfo(new Rect(0, 0, 1000, 2000));
        // The anchor point is moved by the half size, outwards when isOut is true and inwards
        // otherwise: the right edge at 1000 gives 1100 or 900. A pivot at the corner needs a
        // further shift of (-100, -50) to keep the centre in place, hence (400, 950). None and
        // Count are no anchors and yield zero.
        Assert.Equal(new Vector3(x, y, 0), e.GetElementPosition(rect, pos, isOut));
    }

    [Theory]
    [InlineData("BSFBD_Outline", "Arial", "Arial_Outline")]
    [InlineData("BSFBD_Yellow_Big", "Arial", "Arial_Yellow_Big")]      // after the first "_"
    [InlineData("Outline", "Arial", "Arial_Outline")]                  // no "_": the whole name
    [InlineData("", "BSFBD", "BSFBD_")]
    public void AFontLookKeepsItsPartAfterTheFirstUnderscore(string current, string font, string expected)
    {
        var label = GameObject.CreateUI("L").AddComponent<TextLabel>();
        label.fontSharedMaterial = new FontMaterial(current);
        // The result is the new font's name, an underscore and the kept part. An empty current
        // name still leaves the underscore, as in "BSFBD_".
        Assert.Equal(expected, UIElement.MaterialNameFor(label, font));
    }

    [Fact]
    public void ChangeFontTakesTheOverrideLanguageUnlessItIsNoneOrCountAndKeepsALookTheBundleLacks()
    {
        var store = new FakeBundleStore();
        var arial = new FontAsset("Arial");
        var arialOutline = new FontMaterial("Arial_Outline");
        // The bundle has an outline look for Arial but no sparkle look, so one label's look can be
        // translated and the other's cannot.
        store.Write("fonts", ("Arial", arial), ("Arial_Outline", arialOutline), ("BSFBD", new FontAsset("BSFBD")));
        f.Game.Resources = new GameCode.KilnResources();
        f.Game.Resources.Initialize(eResourcesAPI.AssetBundles, store);
        var e = f.UI.LoadElement(eUIElement.TitleScreen)!;
        var shown = GameObject.CreateUI("Shown", e.T).AddComponent<TextLabel>();
        var hidden = GameObject.CreateUI("Hidden", e.T, active: false).AddComponent<TextLabel>();
        var odd = GameObject.CreateUI("Odd", e.T).AddComponent<TextLabel>();
        shown.fontSharedMaterial = new FontMaterial("BSFBD_Outline");
        hidden.fontSharedMaterial = new FontMaterial("BSFBD_Outline");
        var oddLook = new FontMaterial("BSFBD_Sparkle");
        odd.fontSharedMaterial = oddLook;

        // Passing null for the label applies the change to the labels under the element.
        e.ChangeFont(eLanguage.English, null, eLanguage.Russian);     // Russian's font is Arial

        Assert.Same(arial, shown.font);
        Assert.Same(arialOutline, shown.fontSharedMaterial);
        Assert.Same(arialOutline, hidden.fontSharedMaterial);          // inactive labels too
        Assert.Same(oddLook, odd.fontSharedMaterial);                  // "Arial_Sparkle" is not in the bundle
        Assert.Contains(f.Log.Errors, l => l.Contains("Arial_Sparkle", StringComparison.Ordinal));

        // This material has the right name but is a different object, so the check by reference
        // below shows that the bundle's own one was assigned again.
        shown.fontSharedMaterial = new FontMaterial("Arial_Outline");
        e.ChangeFont(eLanguage.Russian, shown, eLanguage.Count);       // Count means: the current language
        Assert.Same(arialOutline, shown.fontSharedMaterial);
    }

    [Fact]
    public void APopupsTransitionsTakeTheirPresetTimesAndCloseToAQuarter()
    {
        var pause = f.UI.ShowElement(eUIElement.PauseSubscreen)!;
        // Read before any frame has run, StateTimer still holds the full duration of the
        // transition: 0.1 to open and, further down, 0.15 to close.
        Assert.Equal(0.1f, pause.StateTimer, 4);
        f.FramesUntil(() => pause.IsOpened);
        pause.Close();
        Assert.Equal(0.15f, pause.StateTimer, 4);
        Assert.Equal(1f, pause.Alpha);
        f.FramesUntil(() => pause.IsClosed);
        // Closing shrinks the popup to a quarter of its size and then deactivates its object;
        // right after Close it was still fully opaque.
        Assert.Equal(0.25f, pause.Scale, 2);
        Assert.False(pause.T!.gameObject.activeSelf);
    }

    [Fact]
    public void ClosingASaveOnExitElementSavesOnceWhenItReachesClosed()
    {
        using var data = new TempDataFolder();
        var e = f.UI.ShowElement(eUIElement.PauseSubscreen)!;
        e.Data.Flags |= eUIDataFlags.SaveOnExit;
        f.FramesUntil(() => e.IsOpened);
        var save = f.Game.GetSavePath();
        // A file left from earlier would satisfy the last assertion, so it is removed first. Close
        // alone must not write it; the save appears only once the transition has finished.
        if (File.Exists(save)) File.Delete(save);
        e.Close();
        Assert.False(File.Exists(save));
        f.FramesUntil(() => e.IsClosed);
        Assert.True(File.Exists(save));
    }
}
