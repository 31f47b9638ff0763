using Engine;
using Kiln;

namespace Glimmerun;

/// <summary>Per-renderer highlight.</summary>
public partial class KilnSprite
{
    /// <summary>Authored flash settings.</summary>
    [Serializable]
    public sealed class HighlightArgs
    {
        public Color color = Color.white;
        public float highlightMax;
        public float time;
        public AnimationCurve? curve;
    }
}
