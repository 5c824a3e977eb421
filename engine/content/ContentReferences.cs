/*
 * Parses a reference string and follows it in stages: split at '#' and ':', find the starting
 * resource or the template being loaded, walk down to a child object, pick a component, then fit
 * the result to the field. ContentValueReader.ReadObject calls Resolve when an object has a "$ref"
 * member, and passes the result back as the value read. Loading, type lookup and error building go
 * through the ContentFile and its System; nothing is kept here between calls. A stage that fails
 * throws, so Resolve never returns null.
 */
using System.Text.Json;

namespace Dunmarrow.Engine;

/// <summary>Resolves <c>{"$ref": ..}</c> values. Syntax: <c>"Path"</c> (an asset or template under the resource roots),
/// <c>"Path#Child/Grandchild"</c> (an object inside a template, by names below its root), <c>"Path:Type"</c> or
/// <c>"Path#Child:Type"</c> (a component by type name); <c>"#Child/Grandchild:Type"</c> and <c>"#:Type"</c> point into the
/// template being loaded. A template referenced where a component is expected gives that component of its root object.</summary>
internal static class ContentReferences
{
    public const string Syntax = "\"Path\", \"Path#Child/Name\", \"Path#Child:Component\" or, inside a template, \"#Child/Name:Component\"";

    public static object Resolve(JsonElement json, JsonElement reference, Type fieldType, string path, ContentFile file)
    {
        string referencePath = ContentValueReader.MemberPath(path, ContentValueReader.ReferenceKey);
        // Other members, "$type" included, are refused because nothing below would read them and
        // the setting would be lost silently.
        foreach (JsonProperty member in json.EnumerateObject())
        {
            if (member.Name != ContentValueReader.ReferenceKey)
            {
                throw file.Error(ContentValueReader.MemberPath(path, member.Name), "a reference holds only \"$ref\"; remove \"" + member.Name + "\".");
            }
        }
        if (reference.ValueKind != JsonValueKind.String)
        {
            throw ContentValueReader.Expected(reference, "a reference string such as " + Syntax, referencePath, file);
        }
        string text = reference.GetString()!;

        int hash = text.IndexOf('#', StringComparison.Ordinal);
        // The search starts at '#', so a ':' before it stays part of the resource path. For
        // "Props/Lamp#Arm/Bulb:Light", hash is 10 and colon is 19, which gives "Props/Lamp",
        // "Arm/Bulb" and "Light".
        int colon = text.IndexOf(':', hash < 0 ? 0 : hash);
        int resourceEnd = hash >= 0 ? hash : colon >= 0 ? colon : text.Length;
        string resourcePart = text[..resourceEnd];
        // Null means there was no '#'; an empty string, as in "#:Light", means the root object
        // itself.
        string? objectPath = hash >= 0 ? text[(hash + 1)..(colon >= 0 ? colon : text.Length)] : null;
        string? componentName = colon >= 0 ? text[(colon + 1)..] : null;
        if (componentName is { Length: 0 })
        {
            throw file.Error(referencePath, "\"" + text + "\" names no component type after ':'; write " + Syntax + ".");
        }

        object target;
        string described;
        if (resourcePart.Length == 0)
        {
            // An empty resource part is valid only when '#' comes first; here hash is -1, as for
            // "" or ":Light".
            if (hash != 0)
            {
                throw file.Error(referencePath, "\"" + text + "\" names no resource path; write " + Syntax + ".");
            }
            target = file.TemplateRoot ?? throw file.Error(referencePath,
                "\"" + text + "\" points into the template being loaded, but " + file.ResourcePath + " is not a template; name a resource path.");
            described = "this template";
        }
        else
        {
            string problem = ResourcePaths.Check(resourcePart, allowEmpty: false, out string normalized);
            if (problem.Length > 0)
            {
                throw file.Error(referencePath, "the resource path \"" + resourcePart + "\" " + problem);
            }
            // The site passed along records this "$ref" as the place the load was started from, so
            // errors inside the target can name the way to it.
            target = file.System.LoadReference(normalized, file.SiteAt(referencePath))
                ?? throw file.Error(referencePath, "missing $ref target \"" + normalized + "\": no " + normalized + ResourcePaths.Extension
                    + " under the resource roots (" + file.System.DescribeRoots() + ") and nothing registered under that path.");
            described = "\"" + normalized + "\"";
        }

        // A bare trailing '#' also enters here: "Path#" insists on a template and yields its root.
        if (objectPath is not null || componentName is not null)
        {
            if (target is not GameObject template)
            {
                throw file.Error(referencePath, described + " is a " + target.GetType().Name + ", not a template; only templates have objects and components to point at.");
            }
            GameObject found = template;
            if (!string.IsNullOrEmpty(objectPath))
            {
                found = template.Transform.Find(objectPath)?.GameObject
                    ?? throw file.Error(referencePath, "no object \"" + objectPath + "\" below the root \"" + template.Name + "\" of " + described + ".");
            }
            target = found;
            if (componentName is not null)
            {
                Type componentType = file.System.ResolveType(componentName, typeof(Component), referencePath, file);
                target = found.GetComponent(componentType)
                    ?? throw file.Error(referencePath, "the object \"" + found.Name + "\" of " + described + " has no " + componentType.Name + " component.");
            }
        }

        // A direct fit wins, so a field of type object receives the GameObject and not one of its
        // components.
        if (fieldType.IsInstanceOfType(target))
        {
            return target;
        }
        // Only a GameObject target is searched for a fitting component. A component named with ':'
        // that does not fit the field goes on to the error below.
        if (target is GameObject gameObject && (typeof(Component).IsAssignableFrom(fieldType) || fieldType.IsInterface))
        {
            return gameObject.GetComponent(fieldType)
                ?? throw file.Error(referencePath, "the object \"" + gameObject.Name + "\" of " + described + " has no " + ContentValueReader.TypeName(fieldType)
                    + " component; name one with \"...#Child:Type\".");
        }
        throw file.Error(referencePath, "expected a reference to " + ContentValueReader.TypeName(fieldType) + ", but \"" + text + "\" is a " + target.GetType().Name + ".");
    }
}
