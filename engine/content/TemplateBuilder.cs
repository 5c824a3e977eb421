/*
 * Turns one parsed JSON element into a template GameObject in two passes. In the first,
 * BuildObject creates an object, links it to its parent, applies its own keys, adds its components
 * and recurses into its children, while AddComponent queues each component's JSON in a shared
 * pending list. Once the tree is complete, Build records the root on the file and walks that list,
 * filling component fields through ContentValueReader. A JSON path is passed down and extended at
 * each level so that errors can point at the exact spot. Malformed content throws, so a failed
 * build returns no template.
 */
using System.Numerics;
using System.Text.Json;

namespace Dunmarrow.Engine;

/// <summary>Builds a template (a game object hierarchy in no scene, so no lifecycle calls) from content:
/// <code>
/// {"$type": "GameObject", "name": "Player", "tag": "Player", "layer": 3, "active": true,
///  "position": [0, 1, 0], "rotation": [0, 90, 0], "scale": [1, 1, 1],
///  "components": [{"$type": "Mover", "$enabled": false, "speed": 4, "head": {"$ref": "#Body/Head:Image"}}],
///  "children": [{"name": "Body", ...}]}
/// </code>
/// Rotation is Euler degrees (or a unit quaternion [x, y, z, w]); scale may be one number. Every object and component
/// exists before any setting is read, so settings can point at any part of the template with <c>"#..."</c>.</summary>
internal static class TemplateBuilder
{
    public const string EnabledKey = "$enabled";

    /// <summary>
    /// Used only in the unknown-key message. The switch in BuildObject decides what is accepted, so
    /// a new key has to be added in both places.
    /// </summary>
    private static readonly string[] ObjectKeys =
        { "$type", "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children" };

    /// <summary>
    /// Path is kept because the recursion that worked it out has ended by the time the settings are
    /// read. Json is a view into its JsonDocument, which must therefore stay undisposed until Build
    /// returns.
    /// </summary>
    private readonly record struct PendingSettings(Component Component, JsonElement Json, string Path);

    public static GameObject Build(JsonElement root, ContentFile file)
    {
        var pending = new List<PendingSettings>();
        // The root's fallback name comes from the resource path, so Templates/Player gives
        // "Player" unless a "name" key replaces it.
        GameObject template = BuildObject(root, "$", file, null, ResourcePaths.LastSegment(file.ResourcePath), pending);
        // Must precede the loop below: settings starting with "#" refer to parts of this template.
        file.TemplateRoot = template;
        // Runs in the order components were queued: an object's own components in array order,
        // then those of its children, depth first.
        foreach (PendingSettings settings in pending)
        {
            // AddComponent has already dealt with the two keys passed last, so they are named here
            // to keep them from being treated as fields.
            ContentValueReader.PopulateFields(settings.Json, settings.Component, settings.Path, file, ContentValueReader.TypeKey, EnabledKey);
        }
        return template;
    }

    private static GameObject BuildObject(JsonElement json, string path, ContentFile file, GameObject? parent, string defaultName, List<PendingSettings> pending)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            throw ContentValueReader.Expected(json, "an object {\"name\": .., \"components\": [..], ...}", path, file);
        }
        GameObject go = GameObject.CreateTemplate(defaultName);
        if (parent is not null)
        {
            // Linked before the transform keys are read, so position, rotation and scale in
            // content are relative to the parent.
            go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        }
        bool active = true;
        // Only noted during the loop and handled after it, so the order of keys in the JSON
        // doesn't matter. A default JsonElement has kind Undefined, so a missing key skips its
        // block below.
        JsonElement components = default;
        JsonElement children = default;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (JsonProperty member in json.EnumerateObject())
        {
            string memberPath = ContentValueReader.MemberPath(path, member.Name);
            JsonElement value = member.Value;
            // EnumerateObject yields repeated names, and without this check the later value would
            // silently win. Comparison is ordinal, so "Name" doesn't clash with "name" but ends in
            // the unknown-key case.
            if (!seen.Add(member.Name))
            {
                throw file.Error(memberPath, "\"" + member.Name + "\" is given twice.");
            }
            switch (member.Name)
            {
                case "$type":
                    // The key may be left out on any template object; only a different value is
                    // rejected.
                    if (value.ValueKind != JsonValueKind.String || value.GetString() != ContentLoader.TemplateTypeName)
                    {
                        throw ContentValueReader.Expected(value, "\"GameObject\" (objects of a template are game objects; components go in \"components\")", memberPath, file);
                    }
                    break;
                case "name":
                    go.Name = value.ValueKind == JsonValueKind.String ? value.GetString()! : throw ContentValueReader.Expected(value, "a name string", memberPath, file);
                    break;
                case "tag":
                    go.Tag = value.ValueKind == JsonValueKind.String ? value.GetString()! : throw ContentValueReader.Expected(value, "a tag string", memberPath, file);
                    break;
                case "layer":
                    // Anything that isn't a 32-bit integer becomes -1 and fails the range test
                    // below: 2.5 turns into -1, while 32 parses but is still out of range.
                    int layer = value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int number) ? number : -1;
                    go.Layer = layer is >= 0 and <= 31 ? layer : throw ContentValueReader.Expected(value, "a layer number from 0 to 31", memberPath, file);
                    break;
                case "active":
                    active = (bool)ContentValueReader.Read(value, typeof(bool), memberPath, file)!;
                    break;
                case "position":
                    go.Transform.LocalPosition = (Vector3)ContentValueReader.Read(value, typeof(Vector3), memberPath, file)!;
                    break;
                case "rotation":
                    go.Transform.LocalRotation = (Quaternion)ContentValueReader.Read(value, typeof(Quaternion), memberPath, file)!;
                    break;
                case "scale":
                    // A single number scales all axes alike: 2 becomes (2, 2, 2).
                    go.Transform.LocalScale = value.ValueKind == JsonValueKind.Number
                        ? new Vector3(ContentValueReader.ReadFloat(value, memberPath, file))
                        : (Vector3)ContentValueReader.Read(value, typeof(Vector3), memberPath, file)!;
                    break;
                case "components":
                    components = value.ValueKind == JsonValueKind.Array ? value : throw ContentValueReader.Expected(value, "an array of components", memberPath, file);
                    break;
                case "children":
                    children = value.ValueKind == JsonValueKind.Array ? value : throw ContentValueReader.Expected(value, "an array of child objects", memberPath, file);
                    break;
                default:
                    throw file.Error(memberPath, "unknown key \"" + member.Name + "\" on a template object; allowed: " + string.Join(", ", ObjectKeys) + ".");
            }
        }

        if (components.ValueKind == JsonValueKind.Array)
        {
            int index = 0;
            foreach (JsonElement component in components.EnumerateArray())
            {
                AddComponent(go, component, ContentValueReader.IndexPath(path + ".components", index++), file, pending);
            }
        }
        if (children.ValueKind == JsonValueKind.Array)
        {
            int index = 0;
            foreach (JsonElement child in children.EnumerateArray())
            {
                // The result can be ignored because the child attaches itself to go. Unnamed
                // children are called "GameObject".
                BuildObject(child, ContentValueReader.IndexPath(path + ".children", index++), file, go, "GameObject", pending);
            }
        }
        // Only false needs a call; true or a missing key leaves the object as it was created.
        if (!active)
        {
            go.SetActive(false);
        }
        return go;
    }

    private static void AddComponent(GameObject go, JsonElement json, string path, ContentFile file, List<PendingSettings> pending)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            throw ContentValueReader.Expected(json, "a component {\"$type\": \"ComponentType\", ...settings}", path, file);
        }
        if (!json.TryGetProperty(ContentValueReader.TypeKey, out JsonElement typeName) || typeName.ValueKind != JsonValueKind.String)
        {
            throw file.Error(path, "a component needs \"$type\" naming its component type.");
        }
        string typePath = path + "." + ContentValueReader.TypeKey;
        Type type = file.System.ResolveType(typeName.GetString()!, typeof(Component), typePath, file);
        if (type == typeof(Transform))
        {
            throw file.Error(typePath, "every object has its Transform already; set \"position\", \"rotation\" and \"scale\" on the object instead.");
        }
        Component component;
        // Failures while adding are rethrown with the path of the "$type" value and the cause as
        // inner exception. A ContentException passes through unchanged.
        try
        {
            component = go.AddComponent(type);
        }
        catch (Exception exception) when (exception is not ContentException)
        {
            throw file.Error(typePath, "could not add " + type.Name + ": " + exception.Message, exception);
        }
        // Read now rather than in the second pass, and set quietly so no enable or disable hook
        // runs. Without the key a Behaviour keeps its initial enabled state, which is true.
        if (json.TryGetProperty(EnabledKey, out JsonElement enabled))
        {
            string enabledPath = path + "." + EnabledKey;
            if (component is not Behaviour behaviour)
            {
                throw file.Error(enabledPath, type.Name + " is not a Behaviour and has no enabled state.");
            }
            behaviour.SetEnabledQuiet((bool)ContentValueReader.Read(enabled, typeof(bool), enabledPath, file)!);
        }
        // Settings wait because they may refer to objects or components that don't exist yet, such
        // as a child built later.
        pending.Add(new PendingSettings(component, json, path));
    }
}
