namespace Brambleton.Engine.Json;

/// <summary>Leaves a field or property out of the JSON written and read by the engine's serializers.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class JsonExcludeAttribute : Attribute
{
}

/// <summary>
/// Maps a non-public field or property (or a public property with a non-public setter) in the
/// <see cref="FullJsonSerializer"/>, under its own name.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class JsonIncludePrivateAttribute : Attribute
{
}
