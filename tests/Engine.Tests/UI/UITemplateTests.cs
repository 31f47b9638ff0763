/*
 * Parses one inline JSON template, instantiates it under the kit's root canvas and checks that
 * rects, widget fields and text arrive as written. Parsing problems go into a list through a
 * callback, and the test requires that list to be empty both after parsing and after
 * instantiation. The rest compares the built objects, found by child name, with the numbers in the
 * JSON.
 */
using System.Numerics;

namespace Engine.Tests.UI;

[Collection(EngineCollection.Name)]
public class UITemplateTests
{
    /// <summary>
    /// Key order matters here because some fields depend on others: Close gives fillAmount before
    /// type, and Title gives anchoredPosition before the anchors and pivot it is measured from.
    /// </summary>
    [Fact]
    public void TemplatesSetRectsWidgetsAndTextWhateverTheOrderOfTheirKeys()
    {
        using var host = new HeadlessHost();
        var problems = new List<string>();
        var template = Template.Parse("""
            {
              "name": "Popup", "rect": { "sizeDelta": { "x": 600, "y": 400 } },
              "components": [ { "$type": "Canvas" }, { "$type": "CanvasGroup", "alpha": 0.5 } ],
              "children": [
                { "name": "Title",
                  "rect": { "anchoredPosition": { "x": 0, "y": -20 }, "anchorMin": { "x": 0, "y": 1 }, "anchorMax": { "x": 1, "y": 1 },
                            "pivot": { "x": 0.5, "y": 1 }, "sizeDelta": { "x": -40, "y": 80 } },
                  "components": [ { "$type": "TextLabel", "text": "<b>PAUSED</b>", "fontSize": 60, "alignment": 4, "color": { "r": 1, "g": 0.8, "b": 0, "a": 1 } } ] },
                { "name": "Close",
                  "components": [ { "$type": "Image", "fillAmount": 0.5, "type": 3 }, { "$type": "Button", "interactable": false } ] }
              ]
            }
            """, "Popup", problems.Add);
        Assert.NotNull(template);
        Assert.Empty(problems);

        var root = UITestKit.Root(out _);
        var popup = template.Instantiate(root);
        Assert.Empty(problems);

        var title = popup.transform.Find("Title")!.gameObject;
        var rt = title.rectTransform!;
        // The anchors stretch across the parent's width, so sizeDelta.x is added to it: 600 - 40 =
        // 560. Both y anchors are 1, so the height is sizeDelta.y alone, 80.
        Assert.Equal(new Vector2(560, 80), rt.Size);
        var wr = rt.WorldRect;
        // World space under the root canvas is screen pixels: the popup's centre sits at (540, 960).
        Assert.Equal(960 + 180, wr.yMax, 3);   // 20 below the popup's top edge (960 + 200)
        // The stretched title stays centred on x = 540, so its left edge is half of 560 away, at
        // 260.
        Assert.Equal(540 - 280, wr.xMin, 3);
        var label = title.GetComponent<TextLabel>()!;
        Assert.Equal(("<b>PAUSED</b>", 60f, TextAlignment.Center), (label.text, label.fontSize, label.alignment));
        Assert.Equal(new Color(1, 0.8f, 0, 1), label.color);

        var close = popup.transform.Find("Close")!.gameObject;
        Assert.Equal((Image.Type.Filled, 0.5f), (close.GetComponent<Image>()!.type, close.GetComponent<Image>()!.fillAmount));
        Assert.False(close.GetComponent<Button>()!.interactable);
        Assert.Equal(0.5f, popup.GetComponent<CanvasGroup>()!.alpha);
    }
}
