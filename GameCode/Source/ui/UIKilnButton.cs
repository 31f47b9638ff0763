using System.Numerics;
using Engine;

namespace Glimmerun;

/// <summary>A button that holds one click callback set by code: each subscription replaces the last.</summary>
public class UIKilnButton : Button
{
    public bool IsHighlightOn;
    public Transform? CachedTransform;

    public new Transform transform => CachedTransform is { IsAlive: true } t ? t : CachedTransform = base.transform;

    public Vector3 position
    {
        get => transform.position;
        set => transform.position = value;
    }

    public void Subscribe(Action? Callback)
    {
        onClick.RemoveAllListeners();
        if (Callback is not null) onClick.AddListener(Callback);
    }

    /// <summary>The argument is bound now: a later change of the caller's variable does not reach the click.</summary>
    public void Subscribe<T0>(T0 Arg0, Action<T0>? Callback)
    {
        onClick.RemoveAllListeners();
        if (Callback is not null) onClick.AddListener(() => Callback(Arg0));
    }

    public void Subscribe<T0, T1>(T0 Arg0, T1 Arg1, Action<T0, T1>? Callback)
    {
        onClick.RemoveAllListeners();
        if (Callback is not null) onClick.AddListener(() => Callback(Arg0, Arg1));
    }

    /// <summary>Re-applies the pressed or disabled look after a canvas group above changed its interactable switch.</summary>
    public void RefreshState() => ApplyState();

    public void SetColor(Color Value)
    {
        if (targetGraphic is { IsAlive: true } g) g.color = Value;
    }

    public void SetIcons(Sprite? Normal, Sprite? Pressed, Sprite? Disabled, Sprite? Highlighted)
    {
        if (targetGraphic is Image image) image.sprite = Normal;
        spriteState = new SpriteState { pressedSprite = Pressed, highlightedSprite = Highlighted, disabledSprite = Disabled };
    }
}
