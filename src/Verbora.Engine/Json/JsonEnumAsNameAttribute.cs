namespace Verbora.Engine.Json;

/// <summary>
/// Makes <see cref="JsonWriter"/> write an enum by its name ("Free") instead of its number (0).
/// Put it on the enum type or on a single field (also applies to the elements of a list field).
/// </summary>
[AttributeUsage(AttributeTargets.Enum | AttributeTargets.Field)]
public sealed class JsonEnumAsNameAttribute : Attribute;
