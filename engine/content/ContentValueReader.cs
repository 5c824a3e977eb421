/*
 * Converts a JsonElement to a value of a requested .NET type by recursive descent, with Read as
 * the dispatcher. Read hands scalars, vectors, lists, dictionaries and objects to their own
 * readers, and the container readers call Read again for each element with a longer JSON path.
 * PopulateFields starts the same descent for an object that already exists, and ReadObject uses it
 * after creating a nested one. The class holds no state: the path and the ContentFile travel down
 * as arguments, the latter giving access to converters, type lookup and error building. Objects
 * with "$ref" leave for ContentReferences, and inline assets for ContentLoader.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Dunmarrow.Engine;

/// <summary>Turns JSON values into values of the field types that content may set. Every mismatch is a
/// <see cref="ContentException"/> naming the JSON path and what was expected; nothing falls back to a default.</summary>
internal static class ContentValueReader
{
    /// <summary>
    /// Both keys start with '$', so PopulateFields treats them as directives and never looks them
    /// up as fields.
    /// </summary>
    public const string TypeKey = "$type";
    public const string ReferenceKey = "$ref";

    /// <summary>Sets the fields of <paramref name="target"/> from the members of <paramref name="json"/>. Members named
    /// with a leading '$' must be in <paramref name="directives"/> (they were read by the caller).</summary>
    public static void PopulateFields(JsonElement json, object target, string path, ContentFile file, params string[] directives)
    {
        Type type = target.GetType();
        ContentFields fields = ContentFields.For(type);
        // JSON parsing keeps repeated members, and without this set the last one would win
        // unnoticed. Names are added before the '$' test, so a repeated directive is caught too.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (JsonProperty member in json.EnumerateObject())
        {
            string name = member.Name;
            string memberPath = MemberPath(path, name);
            if (!seen.Add(name))
            {
                throw file.Error(memberPath, "\"" + name + "\" is given twice.");
            }
            if (name.StartsWith('$'))
            {
                // Allowed directives are skipped, not read: the caller must already have acted on
                // each one it lists.
                if (Array.IndexOf(directives, name) < 0)
                {
                    throw file.Error(memberPath, "unknown directive \"" + name + "\"" + (directives.Length > 0 ? "; allowed here: " + string.Join(", ", directives) : "") + ".");
                }
                continue;
            }
            if (!fields.TryGet(name, out FieldInfo field))
            {
                throw file.Error(memberPath, "unknown field \"" + name + "\" on " + TypeName(type) + "; its settings are: "
                    + (fields.Names.Length > 0 ? fields.Names : "(none)") + ".");
            }
            // Fields are set one by one in JSON order, so when a later member throws, the target
            // keeps the values set before it.
            object? value = Read(member.Value, field.FieldType, memberPath, file);
            field.SetValue(target, value);
        }
    }

    /// <summary>
    /// The first matching case wins, so the order of the tests matters. Null is accepted for
    /// nullable types, strings and SceneReference in their own cases; numbers, enums and vectors
    /// refuse it in their readers, and the types left over meet the general null rule further down.
    /// </summary>
    public static object? Read(JsonElement json, Type type, string path, ContentFile file)
    {
        // A converter comes before the built-in cases and so replaces them for its type. It also
        // sees JSON null, which it must handle itself.
        if (file.System.TryGetConverter(type, out Func<JsonElement, object?>? converter))
        {
            try
            {
                // A ContentException from the converter passes through with its own path; other
                // exceptions are wrapped so that they name this path and the raw JSON.
                return converter(json);
            }
            catch (Exception exception) when (exception is not ContentException)
            {
                throw file.Error(path, "not a valid " + TypeName(type) + " (" + json.GetRawText() + "): " + exception.Message, exception);
            }
        }
        Type? underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
        {
            // The recursion looks for a converter again, now for the underlying type, so one
            // registered for T also serves a non-null T? value.
            return json.ValueKind == JsonValueKind.Null ? null : Read(json, underlying, path, file);
        }
        if (type == typeof(bool))
        {
            return json.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Expected(json, "true or false", path, file),
            };
        }
        if (type.IsEnum)
        {
            return ReadEnum(json, type, path, file);
        }
        if (IsInteger(type))
        {
            return ReadInteger(json, type, path, file);
        }
        if (type == typeof(float) || type == typeof(double))
        {
            double number = ReadFloatingPoint(json, type, path, file);
            // The two returns must stay separate. A conditional expression over float and double
            // would widen to double, and a boxed double cannot be set into a float field.
            if (type == typeof(float))
            {
                return (float)number;
            }
            return number;
        }
        if (type == typeof(string))
        {
            return json.ValueKind switch
            {
                JsonValueKind.String => json.GetString(),
                JsonValueKind.Null => null,
                _ => throw Expected(json, "a string", path, file),
            };
        }
        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion))
        {
            return ReadVector(json, type, path, file);
        }
        if (type == typeof(SceneReference))
        {
            return json.ValueKind switch
            {
                JsonValueKind.String => new SceneReference(json.GetString()!),
                JsonValueKind.Null => null,
                _ => throw Expected(json, "a scene path string", path, file),
            };
        }
        // From here on null means "no object" for reference types such as arrays, lists,
        // dictionaries and classes, while a struct has no such value and is refused.
        if (json.ValueKind == JsonValueKind.Null)
        {
            if (type.IsValueType)
            {
                throw Expected(json, "a value of " + TypeName(type), path, file);
            }
            return null;
        }
        if (type.IsArray)
        {
            // Jagged arrays pass, because int[][] has rank 1 and its elements are read as arrays
            // in turn; int[,] has rank 2 and is refused.
            if (type.GetArrayRank() != 1)
            {
                throw file.Error(path, "fields of type " + TypeName(type) + " cannot be set from content: use a one-dimensional array.");
            }
            Type elementType = type.GetElementType()!;
            // The items are gathered in a list of the element type first, then copied to an array
            // of exactly that length; an empty JSON array gives an empty array, not null.
            IList items = ReadItems(json, elementType, path, file);
            Array array = Array.CreateInstance(elementType, items.Count);
            items.CopyTo(array, 0);
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return ReadItems(json, type.GetGenericArguments()[0], path, file);
        }
        // Dictionaries are taken before ReadObject, so "$ref" or "$type" inside one is an ordinary
        // key and not a directive.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            return ReadDictionary(json, type, path, file);
        }
        // Type is abstract, so without this test ReadObject would ask for a "$type" that could not
        // help.
        if (typeof(Delegate).IsAssignableFrom(type) || type == typeof(Type) || type.IsPointer)
        {
            throw file.Error(path, "fields of type " + TypeName(type) + " cannot be set from content.");
        }
        return ReadObject(json, type, path, file);
    }

    /// <summary>
    /// Builds the path shown in errors, using the dot form for simple names and the quoted form for
    /// the rest: "stats" with "hp" gives stats.hp, with "max-hp" it gives stats['max-hp']. A '$'
    /// counts as simple only in first place, and an empty name is quoted.
    /// </summary>
    public static string MemberPath(string path, string name)
    {
        bool plain = name.Length > 0 && (char.IsLetter(name[0]) || name[0] == '_' || name[0] == '$');
        for (int i = 1; plain && i < name.Length; i++)
        {
            plain = char.IsLetterOrDigit(name[i]) || name[i] == '_';
        }
        return plain ? path + "." + name : path + "['" + name.Replace("'", "\\'", StringComparison.Ordinal) + "']";
    }

    public static string IndexPath(string path, int index) => path + "[" + index.ToString(CultureInfo.InvariantCulture) + "]";

    /// <summary>
    /// Reflection names generic types with a backtick and an argument count, which is cut off here
    /// and replaced by the arguments, recursively: a Dictionary from string to int[] becomes
    /// Dictionary&lt;String, Int32[]&gt;.
    /// </summary>
    public static string TypeName(Type type)
    {
        if (type.IsArray)
        {
            return TypeName(type.GetElementType()!) + "[]";
        }
        if (!type.IsGenericType)
        {
            return type.Name;
        }
        string name = type.Name;
        int tick = name.IndexOf('`');
        var arguments = new List<string>();
        foreach (Type argument in type.GetGenericArguments())
        {
            arguments.Add(TypeName(argument));
        }
        // A type nested in a generic one can be generic without a backtick in its own name, in
        // which case the whole name is kept.
        return (tick < 0 ? name : name[..tick]) + "<" + string.Join(", ", arguments) + ">";
    }

    /// <summary>
    /// Strings and numbers use the raw JSON text, so the quotes, escapes and number format appear
    /// as they do in the file.
    /// </summary>
    public static string Describe(JsonElement json) => json.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "the string " + Shorten(json.GetRawText()),
        JsonValueKind.Number => "the number " + Shorten(json.GetRawText()),
        JsonValueKind.True or JsonValueKind.False => json.GetRawText(),
        _ => "null",
    };

    /// <summary>
    /// Returns the exception and leaves the throw to the caller, which lets it stand in switch arms
    /// and after ?? and lets the compiler see that the path ends.
    /// </summary>
    public static ContentException Expected(JsonElement json, string expected, string path, ContentFile file)
        => file.Error(path, "expected " + expected + ", found " + Describe(json) + ".");

    /// <summary>A float setting: the number must be finite and fit a float.</summary>
    public static float ReadFloat(JsonElement json, string path, ContentFile file) => (float)ReadFloatingPoint(json, typeof(float), path, file);

    /// <summary>
    /// Text of 41 characters or more becomes 37 characters plus three dots, so the result never
    /// exceeds 40.
    /// </summary>
    private static string Shorten(string raw) => raw.Length <= 40 ? raw : raw[..37] + "...";

    /// <summary>
    /// Keep this list in step with IntegerRange, which treats a type it does not test for as ulong.
    /// A type missing here, such as char, falls through to the later cases of Read.
    /// </summary>
    private static bool IsInteger(Type type)
        => type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte)
           || type == typeof(sbyte) || type == typeof(ushort) || type == typeof(uint) || type == typeof(ulong);

    private static object ReadInteger(JsonElement json, Type type, string path, ContentFile file)
    {
        (BigInteger minimum, BigInteger maximum) = IntegerRange(type);
        string expected = "a whole number from " + minimum + " to " + maximum + " (" + type.Name + ")";
        if (json.ValueKind != JsonValueKind.Number)
        {
            throw Expected(json, expected, path, file);
        }
        // The raw text is parsed instead of a JSON number getter, so one route covers all eight
        // types and only plain digits with a sign count as whole: 1.0 and 1e3 are refused.
        return ParseInteger(json.GetRawText(), type, minimum, maximum) ?? throw Expected(json, expected, path, file);
    }

    /// <summary>
    /// Returns null both for text that is not a whole number and for a value out of range, and the
    /// callers turn that into their own error. BigInteger can hold values beyond 64 bits, so the
    /// range test itself cannot overflow: 300 for a byte parses, exceeds 255 and gives null.
    /// </summary>
    private static object? ParseInteger(string text, Type type, BigInteger minimum, BigInteger maximum)
    {
        if (!BigInteger.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out BigInteger value)
            || value < minimum || value > maximum)
        {
            return null;
        }
        // ulong needs its own cast because values above long.MaxValue would overflow the route
        // through long. ChangeType boxes the value as the exact type, which list and dictionary
        // adds require.
        return type == typeof(ulong) ? (ulong)value : Convert.ChangeType((long)value, type, CultureInfo.InvariantCulture);
    }

    private static (BigInteger Minimum, BigInteger Maximum) IntegerRange(Type type)
    {
        if (type == typeof(int)) return (int.MinValue, int.MaxValue);
        if (type == typeof(long)) return (long.MinValue, long.MaxValue);
        if (type == typeof(short)) return (short.MinValue, short.MaxValue);
        if (type == typeof(byte)) return (byte.MinValue, byte.MaxValue);
        if (type == typeof(sbyte)) return (sbyte.MinValue, sbyte.MaxValue);
        if (type == typeof(ushort)) return (ushort.MinValue, ushort.MaxValue);
        if (type == typeof(uint)) return (uint.MinValue, uint.MaxValue);
        // Reached for ulong only, since callers test the type with IsInteger first.
        return (ulong.MinValue, ulong.MaxValue);
    }

    /// <summary>
    /// The type only selects the limit and the wording; the result is a double, which the caller
    /// narrows when it wants a float.
    /// </summary>
    private static double ReadFloatingPoint(JsonElement json, Type type, string path, ContentFile file)
    {
        if (json.ValueKind != JsonValueKind.Number)
        {
            throw Expected(json, "a number (" + type.Name + ")", path, file);
        }
        double value = json.GetDouble();
        double limit = type == typeof(float) ? float.MaxValue : double.MaxValue;
        // The limit is checked before narrowing: 1e39 is a finite double but would become infinity
        // as a float. A number too large even for double fails the finite test.
        if (!double.IsFinite(value) || Math.Abs(value) > limit)
        {
            throw file.Error(path, "the number " + Shorten(json.GetRawText()) + " is out of range for " + type.Name + " (at most ±" + limit.ToString("G3", CultureInfo.InvariantCulture) + ").");
        }
        return value;
    }

    private static object ReadEnum(JsonElement json, Type type, string path, ContentFile file)
    {
        string[] names = Enum.GetNames(type);
        string valid = TypeName(type) + " (" + string.Join(", ", names) + ")";
        bool flags = type.IsDefined(typeof(FlagsAttribute), false);
        if (flags && json.ValueKind == JsonValueKind.Array)
        {
            // Each item goes through ReadEnum again and its bits are merged, so names with values
            // 1 and 4 give 5. An empty array gives the value 0, even if no name stands for it.
            ulong bits = 0;
            int index = 0;
            foreach (JsonElement item in json.EnumerateArray())
            {
                bits |= Convert.ToUInt64(ReadEnum(item, type, IndexPath(path, index++), file), CultureInfo.InvariantCulture);
            }
            return Enum.ToObject(type, bits);
        }
        if (json.ValueKind != JsonValueKind.String)
        {
            throw Expected(json, "a name of " + valid + (flags ? " or an array of names" : ""), path, file);
        }
        string name = json.GetString()!;
        // The name is matched before parsing because Enum.Parse would also accept numbers such as
        // "3" and comma-separated lists.
        if (Array.IndexOf(names, name) < 0)
        {
            throw file.Error(path, "unknown " + TypeName(type) + " \"" + name + "\"; valid names (case-sensitive): " + string.Join(", ", names) + ".");
        }
        return Enum.Parse(type, name, ignoreCase: false);
    }

    private static object ReadVector(JsonElement json, Type type, string path, ContentFile file)
    {
        // Four covers both Vector4 and Quaternion, which differ only in the Euler form and the
        // unit-length check.
        int count = type == typeof(Vector2) ? 2 : type == typeof(Vector3) ? 3 : 4;
        bool quaternion = type == typeof(Quaternion);
        Span<float> values = stackalloc float[4];
        int given;
        if (json.ValueKind == JsonValueKind.Array)
        {
            given = json.GetArrayLength();
            // Three numbers mean Euler angles only for a quaternion in array form; as an object it
            // must give x, y, z and w.
            bool euler = quaternion && given == 3;
            if (given != count && !euler)
            {
                throw file.Error(path, "expected " + count + " numbers for " + type.Name + (quaternion ? " (or 3 Euler angles in degrees)" : "") + ", found " + given + ".");
            }
            int index = 0;
            foreach (JsonElement item in json.EnumerateArray())
            {
                values[index] = ReadFloat(item, IndexPath(path, index), file);
                index++;
            }
            if (euler)
            {
                // Returns at once, since the three slots hold angles and must not reach the code
                // below that reads them as quaternion components.
                return EngineMath.Euler(values[0], values[1], values[2]);
            }
        }
        else if (json.ValueKind == JsonValueKind.Object)
        {
            ReadComponents(json, type, path, file, count, values);
        }
        else
        {
            throw Expected(json, "[x, y" + (count > 2 ? ", z" : "") + (count > 3 ? ", w" : "") + "] or {\"x\": ..} for " + type.Name, path, file);
        }

        if (type == typeof(Vector2)) return new Vector2(values[0], values[1]);
        if (type == typeof(Vector3)) return new Vector3(values[0], values[1], values[2]);
        if (type == typeof(Vector4)) return new Vector4(values[0], values[1], values[2], values[3]);
        var rotation = new Quaternion(values[0], values[1], values[2], values[3]);
        float length = rotation.Length();
        // The tolerance admits rounded decimals: [0, 0, 0.7071, 0.7071] has a length of about
        // 0.99999 and passes, while [0, 0, 1, 1] has about 1.414 and is refused. A zero quaternion
        // fails too, so the normalization below never divides by zero.
        if (MathF.Abs(length - 1f) > 1e-3f)
        {
            throw file.Error(path, "the quaternion has length " + length.ToString("G4", CultureInfo.InvariantCulture)
                + "; give a unit quaternion [x, y, z, w] or Euler angles in degrees [x, y, z].");
        }
        // Removes the small rounding error that the tolerance let through.
        return Quaternion.Normalize(rotation);
    }

    private static void ReadComponents(JsonElement json, Type type, string path, ContentFile file, int count, Span<float> values)
    {
        const string Names = "xyzw";
        // Records which components were given, because a slot holding 0 cannot be told from one
        // that was left out.
        bool[] set = new bool[count];
        foreach (JsonProperty member in json.EnumerateObject())
        {
            // The slot is the position in "xyzw", so the count also limits the names: "z" is slot
            // 2 and is refused for a Vector2. Upper-case names are not found and give -1.
            int slot = member.Name.Length == 1 ? Names.IndexOf(member.Name[0], StringComparison.Ordinal) : -1;
            if (slot < 0 || slot >= count)
            {
                throw file.Error(MemberPath(path, member.Name), "unknown component \"" + member.Name + "\" of " + type.Name + "; use " + string.Join(", ", Names[..count].ToCharArray()) + ".");
            }
            if (set[slot])
            {
                throw file.Error(MemberPath(path, member.Name), "\"" + member.Name + "\" is given twice.");
            }
            set[slot] = true;
            values[slot] = ReadFloat(member.Value, MemberPath(path, member.Name), file);
        }
        for (int i = 0; i < count; i++)
        {
            if (!set[i])
            {
                throw file.Error(path, type.Name + " is missing \"" + Names[i] + "\"; give every component.");
            }
        }
    }

    private static IList ReadItems(JsonElement json, Type elementType, string path, ContentFile file)
    {
        if (json.ValueKind != JsonValueKind.Array)
        {
            throw Expected(json, "an array of " + TypeName(elementType), path, file);
        }
        // The list is created as List<elementType>, not a list of objects, because Read returns it
        // directly as the value of a List<T> field.
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType), json.GetArrayLength())!;
        int index = 0;
        foreach (JsonElement item in json.EnumerateArray())
        {
            list.Add(Read(item, elementType, IndexPath(path, index), file));
            index++;
        }
        return list;
    }

    private static object ReadDictionary(JsonElement json, Type type, string path, ContentFile file)
    {
        Type[] arguments = type.GetGenericArguments();
        Type keyType = arguments[0];
        // Member names are text, so only key types that ReadKey can build from text are let
        // through.
        if (keyType != typeof(string) && !keyType.IsEnum && !IsInteger(keyType))
        {
            throw file.Error(path, "dictionaries in content need string, integer or enum keys, not " + TypeName(keyType) + ".");
        }
        if (json.ValueKind != JsonValueKind.Object)
        {
            throw Expected(json, "an object mapping keys to " + TypeName(arguments[1]), path, file);
        }
        var dictionary = (IDictionary)Activator.CreateInstance(type)!;
        foreach (JsonProperty member in json.EnumerateObject())
        {
            string memberPath = MemberPath(path, member.Name);
            object key = ReadKey(member.Name, keyType, memberPath, file);
            // The converted key is compared, not the member name, so for integer keys "1" and "01"
            // are duplicates, as are two enum names with the same value. Without this test Add
            // would throw an exception that lacks the JSON path.
            if (dictionary.Contains(key))
            {
                throw file.Error(memberPath, "the key \"" + member.Name + "\" is given twice.");
            }
            dictionary.Add(key, Read(member.Value, arguments[1], memberPath, file));
        }
        return dictionary;
    }

    /// <summary>
    /// Turns a member name into a key under the same rules as values: exact enum names and integers
    /// within the range of their type.
    /// </summary>
    private static object ReadKey(string text, Type keyType, string path, ContentFile file)
    {
        if (keyType == typeof(string))
        {
            return text;
        }
        if (keyType.IsEnum)
        {
            string[] names = Enum.GetNames(keyType);
            if (Array.IndexOf(names, text) < 0)
            {
                throw file.Error(path, "unknown " + TypeName(keyType) + " key \"" + text + "\"; valid names (case-sensitive): " + string.Join(", ", names) + ".");
            }
            return Enum.Parse(keyType, text, ignoreCase: false);
        }
        (BigInteger minimum, BigInteger maximum) = IntegerRange(keyType);
        // Checks the characters first because ParseInteger alone would accept "+5", which a JSON
        // number cannot contain. A '-' counts only in first place with something after it, so "-"
        // and "" fail while "-12" passes.
        bool digits = text.Length > 0;
        for (int i = 0; i < text.Length; i++)
        {
            digits &= char.IsAsciiDigit(text[i]) || (i == 0 && text[i] == '-' && text.Length > 1);
        }
        return (digits ? ParseInteger(text, keyType, minimum, maximum) : null)
            ?? throw file.Error(path, "the key \"" + text + "\" is not a whole number from " + minimum + " to " + maximum + " (" + keyType.Name + ").");
    }

    /// <summary>Objects: a reference (<c>{"$ref": ..}</c>), a polymorphic value (<c>{"$type": ..}</c>), or a plain
    /// [Serializable] class, record or struct of the field's own type.</summary>
    private static object? ReadObject(JsonElement json, Type type, string path, ContentFile file)
    {
        bool engineType = typeof(EngineObject).IsAssignableFrom(type);
        // Types that cannot be created as they stand; they need "$type" to name a concrete type,
        // or "$ref" to point at something that exists.
        bool open = type.IsAbstract || type.IsInterface || type == typeof(object);
        if (json.ValueKind != JsonValueKind.Object)
        {
            throw Expected(json, engineType || open ? "{\"$ref\": \"Path\"} for " + TypeName(type) : "an object for " + TypeName(type), path, file);
        }
        // Tested before "$type", so an object holding both goes to Resolve, which refuses the
        // extra member.
        if (json.TryGetProperty(ReferenceKey, out JsonElement reference))
        {
            return ContentReferences.Resolve(json, reference, type, path, file);
        }
        Type concrete = type;
        if (json.TryGetProperty(TypeKey, out JsonElement typeName))
        {
            if (typeName.ValueKind != JsonValueKind.String)
            {
                throw Expected(typeName, "a type name", MemberPath(path, TypeKey), file);
            }
            // The field's type is passed along as the type the named one is expected to fit.
            concrete = file.System.ResolveType(typeName.GetString()!, type, MemberPath(path, TypeKey), file);
        }
        else if (open)
        {
            throw file.Error(path, TypeName(type) + " is abstract: give {\"$type\": \"ConcreteType\", ...}" + (engineType || type.IsInterface || type == typeof(object) ? " or {\"$ref\": \"Path\"}" : "") + ".");
        }

        // Must stay before the EngineObject test, so that an inline asset is read here and never
        // meets the refusal below.
        if (typeof(Asset).IsAssignableFrom(concrete))
        {
            return ContentLoader.ReadInlineAsset(json, concrete, path, file);
        }
        if (typeof(EngineObject).IsAssignableFrom(concrete))
        {
            throw file.Error(path, "a " + TypeName(concrete) + " is referenced with {\"$ref\": \"Templates/Name\"}, not written inline; templates are files of their own.");
        }
        // Structs need no attribute. The lookup ignores base classes, so a derived class must
        // carry [Serializable] itself.
        if (!concrete.IsValueType && !concrete.IsDefined(typeof(SerializableAttribute), false))
        {
            throw file.Error(path, TypeName(concrete) + " cannot be read from content: mark it [Serializable] (plain classes and records) or make it a struct.");
        }
        object target;
        try
        {
            // A struct comes back boxed and stays in that box, so the fields set below are kept in
            // the object that is returned.
            target = FieldCopiers.CreateInstance(concrete);
        }
        catch (Exception exception) when (exception is not ContentException)
        {
            throw file.Error(path, "could not create " + TypeName(concrete) + ": " + exception.Message, exception);
        }
        // "$type" is listed as allowed because it was used above to choose the concrete type.
        PopulateFields(json, target, path, file, TypeKey);
        return target;
    }
}
