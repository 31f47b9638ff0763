using Engine;
using Kiln;

namespace Glimmerun;

/// <summary>The UI manager (the members the game instance calls; the UI owns the rest).</summary>
public partial class GameUI : KilnObject
{
    public Transform? RootT;
    public Camera? RenderCamera;

    /// <summary>The screens asked for, oldest first.</summary>
    public readonly List<eUIElement> Requested = new();

    public bool Initialize(Camera? MainCamera)
    {
        RenderCamera = MainCamera;
        return true;
    }

    public void Tick(float dt1, float dt2) => GameCode.TickActiveCmpText(dt1, dt2);

    public object? ShowElement(eUIElement ElementType, bool Collapse = false, object? Content = null)
    {
        if (Collapse) Requested.Clear();
        Requested.Add(ElementType);
        return null;
    }

    public void ShowOkayNoBackout(string title, string desc, Action? OkayCallback)
    {
        Requested.Add(eUIElement.UIOkay);
        OkayCallback?.Invoke();
    }
}

public partial class GameUI
{
    public void ShowText(System.Numerics.Vector2 pos, CmpTextArgs args) => CmpText.Spawn(pos, args);
}
