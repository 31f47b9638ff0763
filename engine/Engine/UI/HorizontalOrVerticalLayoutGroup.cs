
/*
 * Measures and arranges children along one main axis, 0 for a row and 1 for a column, which the
 * two sealed subclasses choose through MainAxis. GetPreferredSize reports the size the children
 * ask for, while SetLayout works from the rect the group actually has. SetLayout settles the
 * main-axis sizes first, then aligns the whole block and places the children one after another.
 */
namespace Engine.UI;

/// <summary>Stacks children in a row or a column.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    public bool childControlWidth, childControlHeight;
    public bool childForceExpandWidth, childForceExpandHeight;
    public bool reverseArrangement;

    protected abstract int MainAxis { get; }

    public override float GetPreferredSize(int axis)
    {
        CollectChildren();
        float total = 0;
        for (int i = 0; i < children.Count; i++)
        {
            float s = LayoutUtility.GetPreferredSize(children[i], axis);
            // Sizes add up along the main axis, while across it the largest child decides.
            total = axis == MainAxis ? total + s : MathF.Max(total, s);
        }
        if (axis == MainAxis && children.Count > 1) total += spacing * (children.Count - 1);
        return total + (axis == 0 ? padding.horizontal : padding.vertical);
    }

    public override void SetLayout()
    {
        CollectChildren();
        if (children.Count == 0) return;
        var r = rectTransform.rect;
        int main = MainAxis, cross = 1 - main;
        float availMain = (main == 0 ? r.width - padding.horizontal : r.height - padding.vertical) - spacing * (children.Count - 1);
        float availCross = cross == 0 ? r.width - padding.horizontal : r.height - padding.vertical;
        bool controlMain = main == 0 ? childControlWidth : childControlHeight;
        bool controlCross = cross == 0 ? childControlWidth : childControlHeight;
        bool expandMain = main == 0 ? childForceExpandWidth : childForceExpandHeight;
        bool expandCross = cross == 0 ? childForceExpandWidth : childForceExpandHeight;

        // Sizes along the main axis: preferred, then the space left shared by flexible (or all, when forced) children.
        float sumPreferred = 0, sumFlex = 0;
        // Up to 128 sizes sit on the stack, sparing a heap allocation per layout; larger groups
        // use an array so the stack use stays bounded.
        Span<float> sizes = children.Count <= 128 ? stackalloc float[children.Count] : new float[children.Count];
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            sizes[i] = controlMain ? LayoutUtility.GetPreferredSize(c, main) : (main == 0 ? c.sizeDelta.X : c.sizeDelta.Y);
            sumPreferred += sizes[i];
            sumFlex += expandMain ? 1 : LayoutUtility.GetFlexibleSize(c, main);
        }
        float left = availMain - sumPreferred;
        // Only controlled sizes grow, and nothing shrinks when space is short. With 300 available,
        // preferred sizes 100 and 50 and flex 1 and 2, the 150 left splits into 50 and 100, so
        // both end at 150.
        if (controlMain && left > 0 && sumFlex > 0)
            for (int i = 0; i < children.Count; i++)
                sizes[i] += left * (expandMain ? 1 : LayoutUtility.GetFlexibleSize(children[i], main)) / sumFlex;

        // Summed again because the sizes may have grown; the alignment offset must use the final
        // length.
        float block = spacing * (children.Count - 1);
        for (int i = 0; i < children.Count; i++) block += sizes[i];
        float pos = StartOffset(main, block);
        for (int k = 0; k < children.Count; k++)
        {
            // Reversing changes only the order of placement; sizes are indexed by child, so each
            // keeps its own.
            int i = reverseArrangement ? children.Count - 1 - k : k;
            var c = children[i];
            float crossSize = controlCross
                ? (expandCross ? availCross : MathF.Min(availCross, LayoutUtility.GetPreferredSize(c, cross)))
                : (cross == 0 ? c.sizeDelta.X : c.sizeDelta.Y);
            float crossStart = StartOffset(cross, crossSize);
            if (main == 0)
            {
                Place(c, pos, crossStart, sizes[i], crossSize);
                pos += sizes[i] + spacing;
            }
            else
            {
                Place(c, crossStart, pos, crossSize, sizes[i]);
                // Y points up in rect space, so a column advances by subtracting.
                pos -= sizes[i] + spacing;
            }
        }
    }
}

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int MainAxis => 0;
}

public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int MainAxis => 1;
}
