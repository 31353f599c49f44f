using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Verbora.Engine.Json;

/// <summary>
/// A read-only node of a parsed JSON reply, read leniently: a member or element that is not there is an
/// absent node (<see cref="Exists"/> false, <see cref="Value"/> "", numbers 0, <see cref="AsBool"/> false),
/// and indexing an absent node, or a node that is not an object, gives absent nodes again, so
/// <c>node["a"]["b"]["c"]</c> never throws.
/// </summary>
public sealed class JSONNode
{
    /// <summary>The node of a member that does not exist.</summary>
    public static readonly JSONNode Absent = new(default(JsonElement?));

    private static readonly JsonWriterOptions CompactWriter = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
    };

    private readonly JsonElement? _element;

    internal JSONNode(JsonElement element) : this((JsonElement?)element) { }

    private JSONNode(JsonElement? element) => _element = element;

    /// <summary>What the node holds; <see cref="JsonValueKind.Undefined"/> for an absent node.</summary>
    public JsonValueKind Kind => _element?.ValueKind ?? JsonValueKind.Undefined;

    public bool Exists => _element.HasValue;
    public bool IsObject => Kind == JsonValueKind.Object;
    public bool IsArray => Kind == JsonValueKind.Array;
    public bool IsString => Kind == JsonValueKind.String;
    public bool IsNumber => Kind == JsonValueKind.Number;
    public bool IsBoolean => Kind is JsonValueKind.True or JsonValueKind.False;

    /// <summary>True for a JSON null only; an absent member is not null, see <see cref="Exists"/>.</summary>
    public bool IsNull => Kind == JsonValueKind.Null;

    /// <summary>A member of an object; absent when this is not an object or has no such member.</summary>
    public JSONNode this[string key] =>
        IsObject && _element!.Value.TryGetProperty(key, out var member) ? new JSONNode(member) : Absent;

    /// <summary>An element of an array, or the value of the index-th member of an object; absent when out of range.</summary>
    public JSONNode this[int index]
    {
        get
        {
            if (index < 0) return Absent;
            if (IsArray)
            {
                var array = _element!.Value;
                return index < array.GetArrayLength() ? new JSONNode(array[index]) : Absent;
            }
            if (IsObject)
            {
                foreach (var member in _element!.Value.EnumerateObject())
                    if (index-- == 0) return new JSONNode(member.Value);
            }
            return Absent;
        }
    }

    /// <summary>Elements of an array or members of an object; 0 for anything else.</summary>
    public int Count => Kind switch
    {
        JsonValueKind.Array => _element!.Value.GetArrayLength(),
        JsonValueKind.Object => _element!.Value.EnumerateObject().Count(),
        _ => 0,
    };

    public bool HasKey(string key) => this[key].Exists;

    /// <summary>Member names of an object in document order; empty for anything else.</summary>
    public IEnumerable<string> Keys => IsObject
        ? _element!.Value.EnumerateObject().Select(m => m.Name)
        : [];

    /// <summary>Elements of an array or member values of an object, in document order.</summary>
    public IEnumerable<JSONNode> Children => Kind switch
    {
        JsonValueKind.Array => _element!.Value.EnumerateArray().Select(e => new JSONNode(e)),
        JsonValueKind.Object => _element!.Value.EnumerateObject().Select(m => new JSONNode(m.Value)),
        _ => [],
    };

    /// <summary>
    /// The node as text: a string's content; a number's JSON text ("12", "1.5"); "true"/"false";
    /// "" for null, absent, objects and arrays.
    /// </summary>
    public string Value => Kind switch
    {
        JsonValueKind.String => _element!.Value.GetString() ?? "",
        JsonValueKind.Number => _element!.Value.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        _ => "",
    };

    /// <summary>
    /// The number, truncated toward zero (saturating). A string holding a number ("12") is read too;
    /// anything else is 0. Use <see cref="IsNumber"/> or <see cref="IsNumberEqual"/> when the JSON type matters.
    /// </summary>
    public int AsInt => Kind == JsonValueKind.Number && _element!.Value.TryGetInt32(out var i) ? i : (int)AsDouble;

    public long AsLong => Kind == JsonValueKind.Number && _element!.Value.TryGetInt64(out var l) ? l : (long)AsDouble;

    public float AsFloat => (float)AsDouble;

    /// <summary>The number; a numeric string is read with the invariant culture; true is 1; anything else 0.</summary>
    public double AsDouble => Kind switch
    {
        JsonValueKind.Number => _element!.Value.TryGetDouble(out var d) && double.IsFinite(d) ? d : 0,
        JsonValueKind.String => ParseNumber(_element!.Value.GetString()),
        JsonValueKind.True => 1,
        _ => 0,
    };

    /// <summary>true for JSON true, the text "true" (any case) and non-zero numbers; false otherwise.</summary>
    public bool AsBool => Kind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.Number => AsDouble != 0,
        JsonValueKind.String => bool.TryParse(_element!.Value.GetString()?.Trim(), out var b) ? b : ParseNumber(_element!.Value.GetString()) != 0,
        _ => false,
    };

    /// <summary>True only when the node is a JSON number equal to <paramref name="expected"/>: the text "200" never equals 200.</summary>
    /// <remarks>Compared by value, so 200.0 equals 200.</remarks>
    public bool IsNumberEqual(long expected)
    {
        if (Kind != JsonValueKind.Number) return false;
        var element = _element!.Value;
        if (element.TryGetInt64(out var whole)) return whole == expected;
        return element.TryGetDouble(out var real) && real == expected;
    }

    /// <summary>
    /// The node written as compact JSON: a number gives its digits (17 → <c>17</c>), a string its quoted,
    /// escaped form (<c>"a1"</c> with the quotes), objects and arrays without spaces; an absent node gives "".
    /// Non-ASCII text such as Persian is written as is.
    /// </summary>
    public override string ToString()
    {
        if (_element is not { } element) return "";
        if (element.ValueKind == JsonValueKind.Number) return element.GetRawText();
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, CompactWriter)) element.WriteTo(writer);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static double ParseNumber(string? text) =>
        double.TryParse(text?.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && double.IsFinite(value)
            ? value
            : 0;
}
