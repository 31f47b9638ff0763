using Engine;

namespace Glimmerun;

/// <summary>What the juices tint and fade on a UI image or text widget.</summary>
public interface IKilnGraphic
{
    Color color { get; set; }
    float alpha { get; set; }
    RectTransform rectTransform { get; }
}
