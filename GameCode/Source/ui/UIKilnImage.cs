using System.Numerics;
using Engine;

namespace Glimmerun;

/// <summary>The game's image: a cached rect and an alpha the juices can fade.</summary>
public class UIKilnImage : Image, IKilnGraphic
{
    public RectTransform? CachedTransform;

    public new RectTransform transform => CachedTransform is { IsAlive: true } t ? t : CachedTransform = rectTransform;

    public Vector3 position
    {
        get => transform.position;
        set => transform.position = value;
    }
}
