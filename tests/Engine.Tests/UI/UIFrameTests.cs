/*
 * Checks what UI objects share and what they cost per frame. The first two tests cover font
 * materials: labels draw with a shared FontMaterial until one asks for its own copy, and an asset
 * yields the same material each time. The last runs a long scroll list through EngineLoop and
 * counts the bytes allocated once it has settled.
 */
using System.Numerics;

namespace Engine.Tests.UI;

[Collection(EngineCollection.Name)]
public class UIFrameTests
{
    [Fact]
    public void ALabelsOwnMaterialIsACopyThatNeverRenamesTheSharedOne()
    {
        using var host = new HeadlessHost();
        var root = UITestKit.Root(out _);
        var shared = new FontMaterial("DejaVu_Outline") { outlineColor = Color.black, outlineWidth = 0.2f };
        var a = UITestKit.Child("A", root, new Vector2(100, 40)).gameObject.AddComponent<TextLabel>();
        var b = UITestKit.Child("B", root, new Vector2(100, 40)).gameObject.AddComponent<TextLabel>();
        a.fontSharedMaterial = shared;
        b.fontSharedMaterial = shared;

        // Reading fontMaterial gives this label its own copy, and later reads return that same
        // copy. Changes to it must reach neither the shared material nor b, which still draws with
        // it.
        var own = a.fontMaterial;
        own.name = "ANIMATED_MAT";
        own.outlineColor = Color.red;

        Assert.NotSame(shared, own);
        Assert.Equal("DejaVu_Outline", shared.name);
        Assert.Equal(Color.black, shared.outlineColor);
        Assert.Same(own, a.fontMaterial);
        Assert.Same(shared, b.DrawMaterial);
        Assert.Same(own, a.DrawMaterial);
        // Choosing another shared material drops the copy.
        a.fontSharedMaterial = shared;
        // Assigning the very object that was already shared is enough, so the setter cannot skip a
        // value it already holds.
        Assert.Same(shared, a.DrawMaterial);
    }

    [Fact]
    public void FontMaterialsComeFromTextMaterialAssetsAndAreSharedPerAsset()
    {
        using var host = new HeadlessHost();
        var asset = Material.FromJson("DejaVu_Glow", """
            {"shader":"sdf-text","floats":{"_OutlineWidth":0.3,"_UnderlayOffsetY":-0.05},
             "colors":{"_OutlineColor":{"r":0,"g":1,"b":0,"a":1},"_UnderlayColor":{"r":0,"g":0,"b":0,"a":0.5}}}
            """);
        var m = FontMaterial.From(asset);
        Assert.Equal("DejaVu_Glow", m.name);
        Assert.Equal(new Color(0, 1, 0, 1), m.outlineColor);
        Assert.Equal(0.3f, m.outlineWidth, 4);
        // The asset gives only the Y offset, so X falls back to 0.
        Assert.Equal(new Vector2(0, -0.05f), m.underlayOffset);
        Assert.Equal(Color.white, m.faceColor);   // not in the asset: the default
        Assert.Same(m, FontMaterial.From(asset));
    }

    [Fact]
    public void SteadyUIFramesAllocateNothing()
    {
        using var host = new HeadlessHost();
        TextLabel.DefaultMetrics = new MonoMetrics();
        var root = UITestKit.Root(out _);
        var view = UITestKit.Child("View", root, new Vector2(600, 800));
        view.gameObject.AddComponent<Image>();
        view.gameObject.AddComponent<RectMask>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        var content = UITestKit.Child("Content", view, new Vector2(600, 100));
        content.gameObject.AddComponent<VerticalLayoutGroup>().spacing = 10;
        // The fitter takes its height from the layout group, so the test covers layout as well as
        // drawing and hit-testing.
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.content = content;
        for (int i = 0; i < 40; i++)
        {
            var item = UITestKit.Button("Item" + i, content, new Vector2(500, 90), Vector2.Zero, () => { });
            var label = UITestKit.Child("Label", item.transform, new Vector2(400, 60)).gameObject.AddComponent<TextLabel>();
            label.text = $"<b>ITEM</b> <color=#FFCC00>{i}</color>";
        }
        // A score that changes every frame, with rich colour, outside any layout.
        var score = UITestKit.Child("Score", root, new Vector2(400, 80), new Vector2(0, 700)).gameObject.AddComponent<TextLabel>();
        // Both strings are made in advance, so switching between them allocates nothing by itself,
        // yet the text differs on each frame and has to be parsed and laid out again.
        var texts = new[] { "<color=#FC0>1234</color> <size=80%>PTS</size>", "<color=#FFCC00>1235</color> <b>PTS</b>" };
        int frame = 0;
        EngineLoop.EarlyUpdate += () => score.text = texts[frame++ & 1];
        var list = new UIDrawList();
        EngineLoop.LateUpdate += list.Build;   // what the window's draw does each frame

        // A finger held still on the list, then lifted; the list keeps drawing and hit-testing.
        host.Input.MouseDown = true;
        host.Input.MousePosition = UITestKit.Screen(Vector2.Zero);
        // A warm-up before counting: one-time costs such as first layout and growing buffers fall
        // in these frames.
        host.RunFrames(30);
        // The counter covers the current thread only, so work done on other threads would not show
        // up.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(60);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The 40 buttons, their 40 labels, the view and the score make 82 graphics. The check
        // shows that the measured frames really drew them, so the zero does not come from an idle
        // loop.
        Assert.True(list.Entries.Count > 80);
    }
}
