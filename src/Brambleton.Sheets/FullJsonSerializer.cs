using EngineJson = Brambleton.Engine.Json;

namespace Tolmar.Modules.ConfigModule;

/// <summary>The general JSON serializer: fields and properties, names read without regard to case. The game
/// installs it before it loads its sheets.</summary>
public sealed class FullJsonSerializer : ISerializer
{
    public string Serialize(object obj) => EngineJson.FullJsonSerializer.ToJson(obj);

    public T DeSerialize<T>(string text) => EngineJson.FullJsonSerializer.FromJson<T>(text)!;
}
