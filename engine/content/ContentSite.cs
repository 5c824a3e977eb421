namespace Dunmarrow.Engine;

/// <summary>Where a reference was followed from: the referencing file and the JSON path of its <c>"$ref"</c>,
/// chained up to the file whose load started it, so an error deep in a dependency says how it was reached.</summary>
internal sealed record ContentSite(string FilePath, string JsonPath, ContentSite? Parent);
