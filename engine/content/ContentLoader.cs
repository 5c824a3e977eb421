/*
 * Turns a content file into a live object in stages: read the bytes, parse them, check the root's
 * $type, then hand the root to TemplateBuilder or to ReadAsset. ReadAsset also serves assets
 * nested in another file's fields, so both kinds are created, filled and told they are loaded in
 * the same order. Read, syntax, creation and OnLoaded failures become ContentExceptions that carry
 * the file, the JSON path and the chain of referencing files.
 */
using System.Text.Json;

namespace Dunmarrow.Engine;

/// <summary>Reads one content file into an asset or a template: <c>{"$type": "GameConfig", ...settings}</c> or
/// <c>{"$type": "GameObject", ...}</c> (see <see cref="TemplateBuilder"/>).</summary>
internal static class ContentLoader
{
    public const string TemplateTypeName = "GameObject";

    /// <summary>
    /// Nesting beyond 128 levels fails in Parse and is therefore reported as malformed JSON.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new()
    {
        // Content is written by hand: comments and trailing commas are harmless there.
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 128,
    };

    public static object Read(ResourceSystem system, string resourcePath, string filePath, ContentSite? referencedFrom)
    {
        var file = new ContentFile(system, resourcePath, filePath, referencedFrom);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(filePath);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // An empty JSON path makes the message name the file alone, as no value inside it is
            // at fault.
            throw file.Error(string.Empty, "cannot be read: " + exception.Message, exception);
        }
        ReadOnlyMemory<byte> json = bytes;
        // Parsing from bytes rejects a UTF-8 byte order mark, so its three bytes are sliced off
        // without copying.
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF)
        {
            json = json[3..];
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, Options);
        }
        catch (JsonException exception)
        {
            string message = exception.Message;
            // The parser appends its own zero-based position to the message; it is cut so that it
            // can't contradict the one-based numbers below.
            int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
            message = cut > 0 ? message[..cut] : message;
            int? line = exception.LineNumber is long lineIndex ? (int)lineIndex + 1 : null;
            int? column = exception.BytePositionInLine is long byteIndex ? (int)byteIndex + 1 : null;
            throw new ContentException(filePath, string.IsNullOrEmpty(exception.Path) ? "$" : exception.Path,
                "malformed JSON: " + message + ContentFile.DescribeChain(referencedFrom), line, column, exception);
        }

        // Elements are readable only until the document is disposed, so building must finish
        // inside this block.
        using (document)
        {
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw ContentValueReader.Expected(root, "an object {\"$type\": \"TypeName\", ...}", "$", file);
            }
            if (!root.TryGetProperty(ContentValueReader.TypeKey, out JsonElement typeName))
            {
                throw file.Error("$", "missing \"$type\": a content file starts with {\"$type\": \"TypeName\", ...} (an asset type or \"GameObject\" for a template).");
            }
            if (typeName.ValueKind != JsonValueKind.String)
            {
                throw ContentValueReader.Expected(typeName, "a type name", "$.$type", file);
            }
            string name = typeName.GetString()!;
            // Tested before type lookup, which accepts only Asset types. The match is
            // case-sensitive.
            if (name == TemplateTypeName)
            {
                return TemplateBuilder.Build(root, file);
            }
            Type type = system.ResolveType(name, typeof(Asset), "$.$type", file);
            return ReadAsset(root, type, "$", file, resourcePath);
        }
    }

    /// <summary>An asset written inside another file's field; it belongs to that file and has no path of its own.</summary>
    public static Asset ReadInlineAsset(JsonElement json, Type type, string path, ContentFile file)
        => ReadAsset(json, type, path, file, string.Empty);

    private static Asset ReadAsset(JsonElement json, Type type, string path, ContentFile file, string resourcePath)
    {
        Asset asset;
        try
        {
            asset = (Asset)ComponentFactory.Create(type);
        }
        catch (Exception exception) when (exception is not ContentException)
        {
            // A ContentException passes through unwrapped, keeping the more precise location it
            // already has.
            throw file.Error(path, "could not create " + type.Name + ": " + exception.Message, exception);
        }
        // Name and path are set before OnLoaded runs, so the hook can use them. An inline asset is
        // named after its type.
        asset.Name = resourcePath.Length > 0 ? ResourcePaths.LastSegment(resourcePath) : type.Name;
        asset.ResourcePath = resourcePath;
        ContentValueReader.PopulateFields(json, asset, path, file, ContentValueReader.TypeKey);
        try
        {
            asset.CallLoaded();
        }
        catch (ContentValidationException invalid)
        {
            // With path $.modules[2], field levelFactor gives $.modules[2].levelFactor, [0] gives
            // $.modules[2][0], and an empty field blames the asset itself.
            string field = invalid.Field.Length == 0 ? path
                : invalid.Field[0] == '[' ? path + invalid.Field : path + "." + invalid.Field;
            throw file.Error(field, invalid.Problem, invalid);
        }
        catch (Exception exception) when (exception is not ContentException)
        {
            throw file.Error(path, type.Name + ".OnLoaded failed: " + exception.Message, exception);
        }
        return asset;
    }
}
