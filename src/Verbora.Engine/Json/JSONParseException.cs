using System.Text.Json;

namespace Verbora.Engine.Json;

/// <summary>Text given to <see cref="JSON.Parse"/> was not JSON.</summary>
public sealed class JSONParseException(JsonException inner)
    : JsonException(inner.Message, inner.Path, inner.LineNumber, inner.BytePositionInLine, inner);
