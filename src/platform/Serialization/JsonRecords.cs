using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Fletch.Platform.Serialization;

/// <summary>
/// Turns plain data records (save progress, settings) into compact JSON and back.
/// </summary>
/// <remarks>
/// <para>
/// Public fields are included as well as public properties, named exactly as declared, in declaration order:
/// base class members first, then each class's members in the order they appear in source.
/// Fields and auto-properties interleave exactly. A property with a hand-written body has no backing field to
/// place it by: it goes just before the next auto-property declared after it, or after every field when none
/// follows (so computed properties declared last come last). <see cref="JsonPropertyOrderAttribute"/> overrides all this.
/// </para>
/// <para>
/// Output has no indentation or line breaks. Numbers round-trip exactly; NaN and the infinities are written as the
/// strings <c>"NaN"</c>, <c>"Infinity"</c>, <c>"-Infinity"</c>. Enums are numbers. Members missing from the text
/// keep the value the record's constructor gave them, and unknown members are skipped, so adding a field to a
/// saved record keeps old saves loadable.
/// </para>
/// <para>
/// A record needs a parameterless constructor (public or not), or a public constructor whose parameters match
/// member names. Values are written by their runtime type at the top level and by declared type below it.
/// Thread-safe.
/// </para>
/// </remarks>
public static class JsonRecords
{
    private const BindingFlags DeclaredInstanceMembers =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly JsonSerializerOptions Options = CreateOptions();

    /// <summary>The JSON text of <paramref name="value"/>; <c>"null"</c> for null.</summary>
    /// <exception cref="NotSupportedException">The value holds a type that cannot be serialized.</exception>
    /// <exception cref="JsonException">The value refers to itself (a cycle) or nests too deeply.</exception>
    public static string ToJson(object? value)
    {
        return value is null ? "null" : JsonSerializer.Serialize(value, value.GetType(), Options);
    }

    /// <summary>
    /// Reads a <typeparamref name="T"/> from <paramref name="json"/>. Returns default for null, empty or
    /// whitespace text and for text that cannot be read as <typeparamref name="T"/>; never throws.
    /// Use <see cref="TryFromJson{T}"/> to learn why reading failed.
    /// </summary>
    public static T? FromJson<T>(string? json)
    {
        TryFromJson<T>(json, out var value, out _);
        return value;
    }

    /// <summary>
    /// Reads a <typeparamref name="T"/> from <paramref name="json"/>; never throws. Null, empty or whitespace text
    /// succeeds with a default value. On failure <paramref name="value"/> is default and <paramref name="error"/>
    /// says what was wrong; on success <paramref name="error"/> is null.
    /// </summary>
    public static bool TryFromJson<T>(string? json, out T? value, out string? error)
    {
        value = default;
        error = null;
        if (string.IsNullOrWhiteSpace(json))
        {
            return true;
        }

        try
        {
            value = JsonSerializer.Deserialize<T>(json, Options);
            return true;
        }
        catch (Exception exception)
        {
            // Bad text, a type the serializer cannot build, a throwing setter: all are "this is not a T".
            error = exception.Message;
            return false;
        }
    }

    private static JsonSerializerOptions CreateOptions()
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(SortInDeclarationOrder);
        resolver.Modifiers.Add(UseNonPublicParameterlessConstructor);
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = false,
            PropertyNamingPolicy = null,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            // Saves are stored as strings in the key-value store; keep their text readable there.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            TypeInfoResolver = resolver,
        };
        options.MakeReadOnly();
        return options;
    }

    private static void UseNonPublicParameterlessConstructor(JsonTypeInfo typeInfo)
    {
        if (typeInfo.Kind != JsonTypeInfoKind.Object || typeInfo.CreateObject is not null || typeInfo.Type.IsAbstract)
        {
            return;
        }

        // A public constructor with parameters is the serializer's choice only when the record has no parameterless one of its
        // own: a record that keeps a private parameterless constructor for reading (and a public one for the game) gets that one.
        if (typeInfo.ConstructorAttributeProvider is ConstructorInfo { } chosen && chosen.GetParameters().Length == 0)
        {
            return;
        }

        var constructor = typeInfo.Type.GetConstructor(BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes);
        if (constructor is not null)
        {
            typeInfo.CreateObject = () => constructor.Invoke(null);
        }
    }

    private static void SortInDeclarationOrder(JsonTypeInfo typeInfo)
    {
        if (typeInfo.Kind != JsonTypeInfoKind.Object || typeInfo.Properties.Count < 2)
        {
            return;
        }

        var ranks = new Dictionary<Type, Dictionary<int, (int Anchor, int Step)>>();
        var sorted = typeInfo.Properties
            .Select((property, index) => (Property: property, Key: RankOf(property, index, ranks)))
            .OrderBy(item => item.Key.Depth)
            .ThenBy(item => item.Key.Anchor)
            .ThenBy(item => item.Key.Step)
            .ThenBy(item => item.Key.Index)
            .Select(item => item.Property)
            .ToList();

        // The serializer sorts by JsonPropertyOrder afterwards with a stable sort, so explicit orders still win.
        typeInfo.Properties.Clear();
        foreach (var property in sorted)
        {
            typeInfo.Properties.Add(property);
        }
    }

    private static (int Depth, int Anchor, int Step, int Index) RankOf(
        JsonPropertyInfo property, int index, Dictionary<Type, Dictionary<int, (int Anchor, int Step)>> ranks)
    {
        if (property.AttributeProvider is not MemberInfo { DeclaringType: { } declaringType } member)
        {
            // Added by hand, not from a member: keep it after everything real.
            return (int.MaxValue, 0, 0, index);
        }

        if (!ranks.TryGetValue(declaringType, out var ofType))
        {
            ofType = RankMembers(declaringType);
            ranks.Add(declaringType, ofType);
        }

        var (anchor, step) = ofType.TryGetValue(member.MetadataToken, out var rank) ? rank : (int.MaxValue, 0);
        return (Depth(declaringType), anchor, step, index);
    }

    /// <summary>
    /// Source order of one type's own members. The compiler emits fields, auto-property backing fields included,
    /// in source order, and properties in source order, but in separate tables: backing fields tie the two together.
    /// </summary>
    private static Dictionary<int, (int Anchor, int Step)> RankMembers(Type type)
    {
        var fields = type.GetFields(DeclaredInstanceMembers).OrderBy(f => f.MetadataToken).ToList();
        var ranks = new Dictionary<int, (int Anchor, int Step)>();
        var fieldPosition = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < fields.Count; i++)
        {
            ranks[fields[i].MetadataToken] = (2 * i, 0);
            fieldPosition[fields[i].Name] = 2 * i;
        }

        var properties = type.GetProperties(DeclaredInstanceMembers).OrderBy(p => p.MetadataToken).ToList();
        var anchors = new int?[properties.Count];
        for (var i = 0; i < properties.Count; i++)
        {
            if (fieldPosition.TryGetValue($"<{properties[i].Name}>k__BackingField", out var position))
            {
                anchors[i] = position;
            }
        }

        // Odd anchors sit strictly between fields, so a bodied property never ties with one.
        var afterAllFields = 2 * fields.Count + 1;
        for (var i = 0; i < properties.Count; i++)
        {
            if (anchors[i] is { } own)
            {
                ranks[properties[i].MetadataToken] = (own, 0);
                continue;
            }

            var next = Array.FindIndex(anchors, i, a => a.HasValue);
            ranks[properties[i].MetadataToken] = next >= 0 ? (anchors[next]!.Value - 1, i) : (afterAllFields, i);
        }

        return ranks;
    }

    private static int Depth(Type type)
    {
        var depth = 0;
        for (var current = type.BaseType; current is not null; current = current.BaseType)
        {
            depth++;
        }

        return depth;
    }
}
