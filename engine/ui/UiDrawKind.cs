namespace Dunmarrow.Engine;

public enum UiDrawKind
{
    /// <summary>A sprite or a plain colour; see the item's image type and fill.</summary>
    Image,
    /// <summary>A texture through a UV rectangle.</summary>
    RawImage,
    /// <summary>Lines of text: the item's text runs.</summary>
    Text,
}
