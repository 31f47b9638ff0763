using Engine;
using Glimmerun;
using static Glimmerun.GameCode;

namespace Game.Tests.UI;

/// <summary>
/// A UI manager on the headless host over fixture templates: each frame runs the engine, then the juices and the UI
/// with the frame's scaled and unscaled times, as the game's tick does.
/// </summary>
sealed class UIFixture : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly GameInst Game = new();
    public readonly GameUI UI = new();
    public readonly Dictionary<string, string> Templates = new(StringComparer.Ordinal);
    public readonly LogCapture Log = global::Engine.Core.Log.Capture();

    /// <summary>A popup-sized element with the root components the manager fetches.</summary>
    public static string Element(string name, string extraComponents = "", string children = "") => $$"""
        { "name": "{{name}}", "rect": { "sizeDelta": { "x": 600, "y": 400 } },
          "components": [ { "$type": "Canvas" }, { "$type": "CanvasGroup" }{{extraComponents}} ],
          "children": [ {{children}} ] }
        """;

    public const string Root = """
        { "name": "UIRoot", "rect": {}, "components": [ { "$type": "Canvas" }, { "$type": "UIRootRefs" } ],
          "children": [
            { "name": "ParticleRender", "rect": {}, "components": [ { "$type": "RawImage" } ] },
            { "name": "ClickShield", "rect": {}, "components": [ { "$type": "Canvas" }, { "$type": "UIKilnImage" }, { "$type": "UIKilnButton" } ] },
            { "name": "EventSystem", "transform": {}, "components": [ { "$type": "EventSystem" } ] } ] }
        """;

    public UIFixture(bool initialize = true)
    {
        ComponentRegistry.RegisterAssembly(typeof(Kiln.KilnAssembly).Assembly);
        ComponentRegistry.RegisterAssembly(typeof(GameUI).Assembly);
        GameCode.Game = Game;
        GameCode.UI = UI;
        Game.UI = UI;
        Game.Datas = new GameData();
        Game.Datas.Initialize();
        Templates["UIRoot"] = Root;
        foreach (var t in new[] { "TitleScreen", "ScreenHud", "PauseSubscreen", "ContinueSubscreen", "OkayPopup", "PopupConfirm" })
            Templates[t] = Element(t);
        UI.TemplateSource = name => Templates.TryGetValue(name, out var json) ? Template.Parse(json, name) : null;
        if (initialize) UI.Initialize(null);
    }

    /// <summary>One frame of real time dt at the engine's current time scale.</summary>
    public void Frame(float dt = 1f / 60f)
    {
        Host.Frame(dt);
        JuiceTick(Time.deltaTime, Time.unscaledDeltaTime);
        UI.Tick(Time.deltaTime, Time.unscaledDeltaTime);
    }

    public void Frames(int n, float dt = 1f / 60f)
    {
        for (int i = 0; i < n; i++) Frame(dt);
    }

    /// <summary>Frames until the condition holds; the count of frames it took, or -1.</summary>
    public int FramesUntil(Func<bool> condition, int max = 600, float dt = 1f / 60f)
    {
        for (int i = 0; i < max; i++)
        {
            if (condition()) return i;
            Frame(dt);
        }
        return condition() ? max : -1;
    }

    public void PressBack()
    {
        Host.Input.BackPressed = true;
        Frame();
    }

    public UIElement Element(eUIElement type) => UI.AllElements[(int)type];

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
    }
}
