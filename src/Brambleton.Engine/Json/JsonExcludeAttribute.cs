namespace Brambleton.Engine.Json;

/// <summary>Leaves a field or property out of the JSON written and read by the engine's serializers.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class JsonExcludeAttribute : Attribute
{
}
