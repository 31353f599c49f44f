using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json.Serialization;

namespace Verbora.Engine.Json;

/// <summary>The fields the record writer writes for a type, in the order it writes them, cached per type.</summary>
internal static class RecordFields
{
    private static readonly ConcurrentDictionary<Type, RecordField[]> Cache = new();

    /// <summary>
    /// Public instance fields, base class first, each class's fields in declaration order (metadata token
    /// order follows source order within a class). [NonSerialized] and [JsonIgnore] fields are left out; properties never count.
    /// </summary>
    public static RecordField[] Of(Type type) => Cache.GetOrAdd(type, Collect);

    private static RecordField[] Collect(Type type)
    {
        var chain = new Stack<Type>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType) chain.Push(t);

        var fields = new List<FieldInfo>();
        foreach (var t in chain)
        {
            fields.AddRange(t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
                .Where(f => !f.IsDefined(typeof(NonSerializedAttribute)) && !f.IsDefined(typeof(JsonIgnoreAttribute)))
                .OrderBy(f => f.MetadataToken));
        }
        return [.. fields.Select(f => new RecordField(f, f.IsDefined(typeof(JsonEnumAsNameAttribute))))];
    }
}

/// <summary>A written field and whether its enum values are written by name.</summary>
internal sealed record RecordField(FieldInfo Info, bool EnumAsName);
