using System.Buffers;
using System.Collections.Concurrent;
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Verbora.Engine.Json;

/// <summary>
/// Writes a plain record as one compact JSON object: one member per public instance field (properties are
/// not written), named as the field, in declaration order (base class fields first).
/// </summary>
/// <remarks>
/// Values: strings as JSON strings, a null string as ""; integers and longs as numbers; floats, doubles and
/// decimals as invariant numbers (NaN and infinities, which JSON cannot hold, as 0); booleans as true/false;
/// enums as their number, or their name with <see cref="JsonEnumAsNameAttribute"/>; char, Guid and dates as
/// strings; lists and arrays as arrays, a null list as []; dictionaries as objects; nested records as
/// objects, a null record as {}; a null Nullable&lt;T&gt; as null. Text other than JSON's specials is not escaped,
/// so Persian stays readable.
/// </remarks>
public static class JsonWriter
{
    private const int MaxDepth = 64;

    private static readonly ConcurrentDictionary<Type, bool> EnumTypesByName = new();

    private static readonly JsonWriterOptions Options = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
        SkipValidation = true,
    };

    public static string ToJson(object record) => Encoding.UTF8.GetString(Write(record).WrittenSpan);

    /// <summary>The same JSON as UTF-8 bytes, without a byte-order mark (a request body).</summary>
    public static byte[] ToUtf8Bytes(object record) => Write(record).WrittenSpan.ToArray();

    private static ArrayBufferWriter<byte> Write(object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, Options))
            WriteValue(writer, record, record.GetType(), enumAsName: false, depth: 0);
        return buffer;
    }

    private static void WriteValue(Utf8JsonWriter w, object? value, Type declared, bool enumAsName, int depth)
    {
        if (depth > MaxDepth)
            throw new InvalidOperationException($"JsonWriter: records nested deeper than {MaxDepth} levels (a cycle?) at {declared.Name}.");

        if (value is null)
        {
            WriteNull(w, declared);
            return;
        }

        switch (value)
        {
            case string s: w.WriteStringValue(s); return;
            case bool b: w.WriteBooleanValue(b); return;
            case char c: w.WriteStringValue(c.ToString()); return;
            case Enum e: WriteEnum(w, e, enumAsName); return;
            case int i: w.WriteNumberValue(i); return;
            case long l: w.WriteNumberValue(l); return;
            case short sh: w.WriteNumberValue(sh); return;
            case byte by: w.WriteNumberValue(by); return;
            case sbyte sb: w.WriteNumberValue(sb); return;
            case ushort us: w.WriteNumberValue(us); return;
            case uint ui: w.WriteNumberValue(ui); return;
            case ulong ul: w.WriteNumberValue(ul); return;
            case float f: w.WriteNumberValue(float.IsFinite(f) ? f : 0f); return;
            case double d: w.WriteNumberValue(double.IsFinite(d) ? d : 0d); return;
            case decimal m: w.WriteNumberValue(m); return;
            case DateTime dt: w.WriteStringValue(dt.ToString("o", CultureInfo.InvariantCulture)); return;
            case DateTimeOffset dto: w.WriteStringValue(dto.ToString("o", CultureInfo.InvariantCulture)); return;
            case Guid or TimeSpan: w.WriteStringValue(((IFormattable)value).ToString(null, CultureInfo.InvariantCulture)); return;
            case IDictionary dictionary: WriteDictionary(w, dictionary, enumAsName, depth); return;
            case IEnumerable list: WriteArray(w, list, ElementType(value.GetType()), enumAsName, depth); return;
        }

        w.WriteStartObject();
        foreach (var field in RecordFields.Of(value.GetType()))
        {
            w.WritePropertyName(field.Info.Name);
            WriteValue(w, field.Info.GetValue(value), field.Info.FieldType, field.EnumAsName, depth + 1);
        }
        w.WriteEndObject();
    }

    private static void WriteNull(Utf8JsonWriter w, Type declared)
    {
        if (declared == typeof(string)) w.WriteStringValue("");
        else if (Nullable.GetUnderlyingType(declared) is not null) w.WriteNullValue();
        else if (typeof(IDictionary).IsAssignableFrom(declared)) { w.WriteStartObject(); w.WriteEndObject(); }
        else if (typeof(IEnumerable).IsAssignableFrom(declared)) { w.WriteStartArray(); w.WriteEndArray(); }
        else { w.WriteStartObject(); w.WriteEndObject(); }
    }

    private static void WriteEnum(Utf8JsonWriter w, Enum value, bool asName)
    {
        var type = value.GetType();
        if (asName || EnumTypesByName.GetOrAdd(type, t => t.IsDefined(typeof(JsonEnumAsNameAttribute), inherit: false)))
        {
            w.WriteStringValue(value.ToString());
            return;
        }
        var underlying = Enum.GetUnderlyingType(type);
        if (underlying == typeof(ulong)) w.WriteNumberValue(Convert.ToUInt64(value, CultureInfo.InvariantCulture));
        else w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
    }

    private static void WriteArray(Utf8JsonWriter w, IEnumerable list, Type elementType, bool enumAsName, int depth)
    {
        w.WriteStartArray();
        foreach (var item in list) WriteValue(w, item, elementType, enumAsName, depth + 1);
        w.WriteEndArray();
    }

    private static void WriteDictionary(Utf8JsonWriter w, IDictionary dictionary, bool enumAsName, int depth)
    {
        var valueType = dictionary.GetType().GetGenericArguments() is { Length: 2 } args ? args[1] : typeof(object);
        w.WriteStartObject();
        foreach (DictionaryEntry entry in dictionary)
        {
            w.WritePropertyName(Convert.ToString(entry.Key, CultureInfo.InvariantCulture) ?? "");
            WriteValue(w, entry.Value, valueType, enumAsName, depth + 1);
        }
        w.WriteEndObject();
    }

    private static Type ElementType(Type listType)
    {
        if (listType.IsArray) return listType.GetElementType()!;
        var enumerable = listType.GetInterfaces().Append(listType)
            .FirstOrDefault(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IEnumerable<>));
        return enumerable?.GetGenericArguments()[0] ?? typeof(object);
    }
}
