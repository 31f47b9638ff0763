namespace Engine.UI;

/// <summary>UI objects are scene objects whose transform is a <see cref="RectTransform"/>; the core knows nothing of them.</summary>
public static class UIObjects
{
    extension(GameObject)
    {
        /// <summary>A UI object: its transform is a RectTransform.</summary>
        public static GameObject CreateUI(string name, Transform? parent = null, bool active = true) => new(name, parent, active, new RectTransform());
    }

    extension(GameObject go)
    {
        public RectTransform? rectTransform => go.transform as RectTransform;
    }
}
