using Engine;

namespace Glimmerun;

/// <summary>A UI image or text the juices can tint and fade: its colour, its alpha and its rect.</summary>
public interface IKilnGraphic
{
    Color color { get; set; }
    float alpha { get; set; }
    RectTransform transform { get; }
}
