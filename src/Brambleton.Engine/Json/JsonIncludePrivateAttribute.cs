namespace Brambleton.Engine.Json;

/// <summary>
/// Maps a non-public field or property (or a public property with a non-public setter) in the
/// <see cref="FullJsonSerializer"/>, under its own name.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class JsonIncludePrivateAttribute : Attribute
{
}
