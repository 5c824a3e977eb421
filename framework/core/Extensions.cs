using System.Globalization;
using System.Reflection;
using System.Text;

namespace Dunmarrow.Talvane.Common.Utility;

/// <summary>Display names of types, text helpers and (in the utility folder) routine helpers.</summary>
public static partial class Extensions
{
    private static readonly Dictionary<Type, string> FormattedNames = new();
    private static readonly Dictionary<Type, MemberInfo[]> SummaryMembers = new();

    /// <summary>The name used in framework messages: the short type name without namespace or arity marker,
    /// followed by the formatted type arguments in angle brackets for a generic type.</summary>
    public static string GetFormattedName(this Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        lock (FormattedNames)
        {
            if (FormattedNames.TryGetValue(type, out string? cached))
            {
                return cached;
            }
        }
        string name = Format(type);
        lock (FormattedNames)
        {
            FormattedNames[type] = name;
        }
        return name;
    }

    /// <summary>The part of <paramref name="text"/> before the first (ordinal) occurrence of <paramref name="marker"/>,
    /// or the whole text when it does not occur.</summary>
    public static string Before(this string text, string marker)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(marker);
        int at = text.IndexOf(marker, StringComparison.Ordinal);
        return at < 0 ? text : text[..at];
    }

    public static string JoinToString<T>(this IEnumerable<T> sequence, string separator)
    {
        ArgumentNullException.ThrowIfNull(sequence);
        var builder = new StringBuilder();
        bool first = true;
        foreach (T element in sequence)
        {
            if (!first)
            {
                builder.Append(separator);
            }
            first = false;
            builder.Append(Text(element));
        }
        return builder.ToString();
    }

    /// <summary>Seconds as "mm:ss" (minutes not wrapped into hours); negative values give 00:00.</summary>
    public static string FormatTimer(this float value)
    {
        // Not-a-number would print "NaN:NaN" on the HUD; treat it as no time left.
        float seconds = float.IsNaN(value) ? 0f : MathF.Max(0f, value);
        float minutes = MathF.Floor(seconds / 60f);
        float rest = MathF.Floor(seconds % 60f);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, rest);
    }

    /// <summary>One "name: value" line per public property (instance or static), then per public field, in
    /// declaration order, each ended by a line break. A null object gives the empty text.</summary>
    public static string ToObjectSummaryString(this object? obj)
    {
        if (obj is null)
        {
            return string.Empty;
        }
        var builder = new StringBuilder();
        foreach (MemberInfo member in MembersOf(obj.GetType()))
        {
            object? value = member is PropertyInfo property
                ? property.GetValue(property.GetMethod!.IsStatic ? null : obj)
                : ((FieldInfo)member).GetValue(((FieldInfo)member).IsStatic ? null : obj);
            builder.Append(member.Name).Append(": ").Append(Text(value)).Append('\n');
        }
        return builder.ToString();
    }

    private static string Format(Type type)
    {
        if (!type.IsGenericType)
        {
            return type.Name;
        }
        Type[] arguments = type.GetGenericArguments();
        var builder = new StringBuilder(type.Name.Before("`")).Append('<');
        for (int i = 0; i < arguments.Length; i++)
        {
            if (i > 0)
            {
                builder.Append(", ");
            }
            builder.Append(GetFormattedName(arguments[i]));
        }
        return builder.Append('>').ToString();
    }

    private static MemberInfo[] MembersOf(Type type)
    {
        lock (SummaryMembers)
        {
            if (SummaryMembers.TryGetValue(type, out MemberInfo[]? cached))
            {
                return cached;
            }
        }
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static;
        var members = new List<MemberInfo>();
        PropertyInfo[] properties = type.GetProperties(flags);
        Array.Sort(properties, ByDeclaration);
        foreach (PropertyInfo property in properties)
        {
            if (property.GetMethod is { IsPublic: true } && property.GetIndexParameters().Length == 0)
            {
                members.Add(property);
            }
        }
        FieldInfo[] fields = type.GetFields(flags);
        Array.Sort(fields, ByDeclaration);
        members.AddRange(fields);
        MemberInfo[] result = members.ToArray();
        lock (SummaryMembers)
        {
            SummaryMembers[type] = result;
        }
        return result;
    }

    private static int ByDeclaration(MemberInfo a, MemberInfo b)
    {
        // Base-type members first, then by metadata order, which is the order the source declares them in.
        int depthA = Depth(a.DeclaringType);
        int depthB = Depth(b.DeclaringType);
        return depthA != depthB ? depthA.CompareTo(depthB) : a.MetadataToken.CompareTo(b.MetadataToken);
    }

    private static int Depth(Type? type)
    {
        int depth = 0;
        for (Type? t = type; t is not null; t = t.BaseType)
        {
            depth++;
        }
        return depth;
    }

    private static string Text(object? value) => value switch
    {
        null => string.Empty,
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? string.Empty,
    };
}
