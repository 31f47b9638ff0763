
namespace Engine.UI;

/// <summary>
/// Runs the layout at the end of each frame in which a rect, text or the hierarchy changed: size fitters deepest
/// first (content before its container), then layout groups from the outside in.
/// </summary>
public static class UILayout
{
    static readonly List<Behaviour> controllers = new(32);
    static readonly List<(Behaviour c, int depth)> ordered = new(32);
    static int lastStamp = -1, lastHierarchy = -1;

    internal static void Register(Behaviour b)
    {
        if (!controllers.Contains(b)) controllers.Add(b);
        RectTransform.LayoutStamp++;
    }

    internal static void Unregister(Behaviour b)
    {
        controllers.Remove(b);
        RectTransform.LayoutStamp++;
    }

    internal static void RebuildIfChanged()
    {
        if (RectTransform.LayoutStamp == lastStamp && Scene.Current.HierarchyVersion == lastHierarchy) return;
        Rebuild();
    }

    /// <summary>Lays everything out now.</summary>
    public static void Rebuild()
    {
        ordered.Clear();
        for (int i = 0; i < controllers.Count; i++)
        {
            var c = controllers[i];
            if (!c.IsAlive || !c.isActiveAndEnabled) continue;
            int depth = 0;
            for (var t = c.transform.parent; t is not null; t = t.parent) depth++;
            ordered.Add((c, depth));
        }
        // Insertion sort by depth keeps registration order among equals and allocates nothing.
        for (int i = 1; i < ordered.Count; i++)
        {
            var x = ordered[i];
            int j = i - 1;
            while (j >= 0 && ordered[j].depth > x.depth) { ordered[j + 1] = ordered[j]; j--; }
            ordered[j + 1] = x;
        }
        for (int i = ordered.Count - 1; i >= 0; i--)
            if (ordered[i].c is ContentSizeFitter f && f.IsAlive) f.SetLayout();
        for (int i = 0; i < ordered.Count; i++)
            if (ordered[i].c is LayoutGroup g && g.IsAlive) g.SetLayout();
        ordered.Clear();
        lastStamp = RectTransform.LayoutStamp;
        lastHierarchy = Scene.Current.HierarchyVersion;
    }

    internal static void ResetStatics()
    {
        controllers.Clear();
        ordered.Clear();
        lastStamp = lastHierarchy = -1;
    }
}
