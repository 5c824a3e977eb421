using System.Text.Json;

namespace Dunmarrow.Engine;

/// <summary>Reads only the top-level <c>"$type"</c> of a content file, skipping every other value unparsed.</summary>
internal static class ContentTypePeek
{
    private static readonly JsonReaderOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 128,
    };

    /// <summary>The type name, or null when the file is unreadable, malformed or has none (the full load then says why).</summary>
    public static string? RootTypeName(string file)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        ReadOnlySpan<byte> json = bytes;
        if (json.Length >= 3 && json[0] == 0xEF && json[1] == 0xBB && json[2] == 0xBF)
        {
            json = json[3..];
        }
        var reader = new Utf8JsonReader(json, Options);
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                return null;
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                bool isType = reader.ValueTextEquals(ContentValueReader.TypeKey);
                if (!reader.Read())
                {
                    return null;
                }
                if (isType)
                {
                    return reader.TokenType == JsonTokenType.String ? reader.GetString() : null;
                }
                reader.Skip();
            }
        }
        catch (JsonException)
        {
            // Malformed: the full load reports the position.
        }
        return null;
    }
}
