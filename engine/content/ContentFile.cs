using System.Text;

namespace Dunmarrow.Engine;

/// <summary>The state of reading one content file: where it lives, how it was reached, and the template being built
/// (the target of <c>"#..."</c> references).</summary>
internal sealed class ContentFile
{
    public ContentFile(ResourceSystem system, string resourcePath, string filePath, ContentSite? referencedFrom)
    {
        System = system;
        ResourcePath = resourcePath;
        FilePath = filePath;
        ReferencedFrom = referencedFrom;
    }

    public ResourceSystem System { get; }

    public string ResourcePath { get; }

    public string FilePath { get; }

    public ContentSite? ReferencedFrom { get; }

    /// <summary>Set while a template file is being built.</summary>
    public GameObject? TemplateRoot { get; set; }

    public ContentSite SiteAt(string jsonPath) => new(FilePath, jsonPath, ReferencedFrom);

    public ContentException Error(string jsonPath, string problem, Exception? innerException = null)
        => new(FilePath, jsonPath, problem + DescribeChain(ReferencedFrom), innerException);

    public static string DescribeChain(ContentSite? site)
    {
        if (site is null)
        {
            return string.Empty;
        }
        var text = new StringBuilder(" (referenced from ");
        for (ContentSite? s = site; s is not null; s = s.Parent)
        {
            if (s != site)
            {
                text.Append(", from ");
            }
            text.Append(s.FilePath).Append(" at ").Append(s.JsonPath);
        }
        return text.Append(')').ToString();
    }
}
