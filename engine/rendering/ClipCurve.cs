namespace Dunmarrow.Engine;

/// <summary>One animated property: the object at <see cref="path"/> below the animator ("" is the animator's own
/// object; "Body/Head" goes down by names), the component type by name ("Transform", "CanvasGroup", or "GameObject"
/// for its activation), the public field or settable property (for "GameObject": "Active"), and keys sampled with
/// linear interpolation, holding the end values outside them.</summary>
[Serializable]
public sealed class ClipCurve
{
    public string path = string.Empty;
    public string component = "Transform";
    public string property = "LocalScale";
    public List<ClipKey> keys = new();

    public ClipCurve()
    {
    }

    public ClipCurve(string path, string component, string property, params ClipKey[] keys)
    {
        this.path = path;
        this.component = component;
        this.property = property;
        this.keys = new List<ClipKey>(keys);
    }
}
