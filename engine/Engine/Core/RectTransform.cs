namespace Engine;

/// <summary>The transform of a UI object; its layout lives with the UI toolkit.</summary>
public partial class RectTransform : Transform
{
}
