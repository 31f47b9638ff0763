/*
 * Runs the UI in a real window for three frames, saves a screenshot and checks pixels in it. Both
 * tests follow one order: skip without a display, reset the engine, install the UI renderer, then
 * build the scene in the callback given to the host's Run. The image is read only after Run has
 * returned, and cleanup deletes it and resets the engine even when an assertion fails. One test
 * covers a sliced panel, an outlined label and a button; the other checks that a world sprite's
 * highlight does not tint the UI.
 */
using System.Numerics;

namespace Engine.Tests.UI;

/// <summary>The toolkit drawn by the real window under the virtual display.</summary>
[Collection(EngineCollection.Name)]
public class UIWindowTests
{
    /// <summary>
    /// The colours are far apart in at least one channel, so a sample that lands on the wrong part
    /// fails the tolerance of Near.
    /// </summary>
    static readonly Engine.Core.Color Border = new(1, 0, 1, 1);        // magenta frame of the nine-slice panel
    static readonly Engine.Core.Color Fill = new(0.1f, 0.2f, 0.9f, 1);  // its blue centre
    static readonly Engine.Core.Color Outline = new(0, 1, 0, 1);        // the label's green outline
    static readonly Engine.Core.Color ButtonColor = new(1, 0.5f, 0, 1);

    /// <summary>
    /// Builds a 32 × 32 texture whose outer 8 pixels are frame and whose inner 16 × 16 are fill.
    /// The sprite's border of 8 on each side must match the 8 and 24 in the loop, or slicing would
    /// stretch frame pixels into the centre.
    /// </summary>
    static Sprite PanelSprite()
    {
        var tex = new Texture(32, 32);
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
                tex.SetPixel(x, y, x < 8 || y < 8 || x >= 24 || y >= 24 ? Border : Fill);
        tex.Apply();
        return new Sprite("Panel", tex, new Rect(0, 0, 32, 32), new Vector2(16, 16), border: new Vector4(8, 8, 8, 8));
    }

    [SkippableFact]
    public void APanelWithANineSliceImageAnOutlinedLabelAndAButtonDraws()
    {
        Engine.Tests.Window.WindowSmokeTests.RequireDisplay();
        EngineRuntime.Reset();
        // The random part of the name keeps runs that share the temp folder from reading or
        // deleting each other's picture.
        var shot = Path.Combine(Path.GetTempPath(), $"glimmerun-ui-{Guid.NewGuid():N}.png");
        try
        {
            // Installed after the reset and before the host runs, so the renderer is in place when
            // the first frame is drawn.
            UIRenderer.Install();
            var font = FontAsset.Build("Display", FontAtlasTests.ShippedFonts(), new[] { "GLIMMER" });
            // 540 × 960 is exactly half the 1080 × 1920 canvas, so there are no bars and each
            // canvas length can simply be halved when picking a pixel.
            var host = new WindowHost(new WindowHostOptions { WindowWidth = 540, WindowHeight = 960, MaxFrames = 3, ScreenshotPath = shot });
            Assert.Equal(0, host.Run(() =>
            {
                var root = GameObject.CreateUI("UIRoot");
                root.AddComponent<Canvas>();
                var panel = GameObject.CreateUI("Panel", root.transform).rectTransform!;
                panel.sizeDelta = new Vector2(800, 1000);
                var image = panel.gameObject.AddComponent<Image>();
                image.sprite = PanelSprite();
                image.type = Image.Type.Sliced;

                var label = GameObject.CreateUI("Title", panel).rectTransform!;
                label.sizeDelta = new Vector2(760, 240);
                label.anchoredPosition = new Vector2(0, 300);
                var text = label.gameObject.AddComponent<TextLabel>();
                text.font = font;
                text.fontSize = 150;
                text.alignment = TextAlignment.Center;
                text.text = "GLIMMER <color=#FFCC00>RUN</color>";
                // Auto sizing may choose a size from 40 to 150 to fit the 760 × 240 box, so the
                // checks below count coloured pixels in an area and do not look for a glyph at an
                // exact place.
                text.enableAutoSizing = true;
                text.fontSizeMax = 150;
                text.fontSizeMin = 40;
                var mat = text.fontMaterial;
                mat.faceColor = Engine.Core.Color.white;
                mat.outlineColor = Outline;
                mat.outlineWidth = 0.4f;
                mat.underlayColor = new Engine.Core.Color(0, 0, 0, 0.8f);
                mat.underlayOffset = new Vector2(0.08f, -0.08f);
                mat.underlaySoftness = 0.3f;

                var button = GameObject.CreateUI("Play", panel).rectTransform!;
                button.sizeDelta = new Vector2(400, 160);
                button.anchoredPosition = new Vector2(0, -250);
                button.gameObject.AddComponent<Image>().color = ButtonColor;
                button.gameObject.AddComponent<Button>();
            }));

            var shotImage = Raylib_cs.Raylib.LoadImage(shot);
            try
            {
                // Window pixels are canvas pixels halved; the canvas centre is (270, 480), the 8-unit frame is 4 pixels wide.
                Assert.True(Near(Raylib_cs.Raylib.GetImageColor(shotImage, 270 - 199, 480), Border), "panel frame");
                // The panel is 800 wide, so its left edge is at pixel 270 - 200 = 70 and the frame
                // covers 70 to 73. The frame sample at 71 is inside that; this one at 120 is well
                // past it.
                Assert.True(Near(Raylib_cs.Raylib.GetImageColor(shotImage, 270 - 150, 480), Fill), "panel centre");
                // Image rows grow downwards, so the button's y of -250 becomes 125 rows below the
                // centre. Its 160 units of height cover 80 rows, which puts this sample in its
                // middle.
                Assert.True(Near(Raylib_cs.Raylib.GetImageColor(shotImage, 270, 480 + 125), ButtonColor), "button");
                int green = 0, white = 0;
                // The scan covers exactly the label's box: its centre is 150 rows above 480 and
                // its halved size is 380 × 120, giving rows 270 to 389 and columns 80 to 459.
                for (int y = 480 - 210; y < 480 - 90; y++)
                    for (int x = 80; x < 460; x++)
                    {
                        var c = Raylib_cs.Raylib.GetImageColor(shotImage, x, y);
                        // The blue fill passes neither test, so the panel behind the text adds
                        // nothing to the counts. The tinted word RUN has no blue and is not
                        // counted as white either, so the white pixels come from GLIMMER.
                        if (c.G > 200 && c.R < 90 && c.B < 90) green++;
                        if (c.R > 220 && c.G > 220 && c.B > 220) white++;
                    }
                Assert.True(green > 300, $"outline pixels: {green}");
                Assert.True(white > 300, $"face pixels: {white}");
            }
            finally
            {
                // The loaded image is native memory that the garbage collector does not free,
                // hence the inner finally.
                Raylib_cs.Raylib.UnloadImage(shotImage);
            }
        }
        finally
        {
            // File.Delete does not throw when the file is missing, so a run that failed before the
            // screenshot still reports its own error.
            File.Delete(shot);
            EngineRuntime.Reset();
        }
    }

    [SkippableFact]
    public void TheUIDoesNotInheritTheLastWorldSpritesShaderValues()
    {
        Engine.Tests.Window.WindowSmokeTests.RequireDisplay();
        EngineRuntime.Reset();
        var shot = Path.Combine(Path.GetTempPath(), $"glimmerun-ui-{Guid.NewGuid():N}.png");
        var grey = new Engine.Core.Color(0.5f, 0.5f, 0.5f, 1);
        try
        {
            UIRenderer.Install();
            var host = new WindowHost(new WindowHostOptions { WindowWidth = 540, WindowHeight = 960, MaxFrames = 3, ScreenshotPath = shot, Audio = false });
            Assert.Equal(0, host.Run(() =>
            {
                var main = new GameObject("MainCamera") { tag = Camera.MainCameraTag };
                main.transform.position = new Vector3(0, 0, -10);
                // Half the view height is 960, so one world unit is one canvas pixel and the
                // sprite and panel positions can be compared directly.
                main.AddComponent<Camera>().orthographicSize = 960;
                // The only world sprite, flashing red: its values must stay with it.
                var white = new Texture(2, 2);
                for (int i = 0; i < 4; i++) white.SetPixel(i % 2, i / 2, Engine.Core.Color.white);
                white.Apply();
                var lit = new GameObject("Lit").AddComponent<SpriteRenderer>();
                // Two texels at 0.02 pixels per unit make a square 100 units wide. It sits at y =
                // 500, clear of the panel, which spans -600 to -200, so red in the panel cannot be
                // the sprite showing through.
                lit.sprite = Sprite.Create(white, 0.02f);
                lit.transform.position = new Vector3(0, 500, 0);
                var block = new MaterialPropertyBlock();
                block.SetColor(Shaders.HighlightColorId, Engine.Core.Color.red);
                block.SetFloat(Shaders.HighlightMultId, 1);
                lit.SetPropertyBlock(block);

                var root = GameObject.CreateUI("UIRoot");
                root.AddComponent<Canvas>();
                var panel = GameObject.CreateUI("Panel", root.transform).rectTransform!;
                panel.sizeDelta = new Vector2(400, 400);
                panel.anchoredPosition = new Vector2(0, -400);
                // Mid grey leaves room for a change in either direction: a leaked red highlight
                // would move the red channel far from about 128, while white could hide it.
                panel.gameObject.AddComponent<Image>().color = grey;
            }));

            var shotImage = Raylib_cs.Raylib.LoadImage(shot);
            try
            {
                // The panel's centre: canvas (540, 560), halved and flipped.
                var c = Raylib_cs.Raylib.GetImageColor(shotImage, 270, 480 + 200);
                Assert.True(Near(c, grey), $"the grey panel stays grey, not ({c.R}, {c.G}, {c.B})");
            }
            finally
            {
                Raylib_cs.Raylib.UnloadImage(shotImage);
            }
        }
        finally
        {
            File.Delete(shot);
            EngineRuntime.Reset();
        }
    }

    /// <summary>
    /// Compares red, green and blue separately and ignores alpha. A difference of 11 passes and 12
    /// fails, which absorbs rounding and slight blending.
    /// </summary>
    static bool Near(Raylib_cs.Color c, Engine.Core.Color e) =>
        Math.Abs(c.R - e.R8) < 12 && Math.Abs(c.G - e.G8) < 12 && Math.Abs(c.B - e.B8) < 12;
}
