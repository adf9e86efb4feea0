using EngineJson = Brambleton.Engine.Json;

namespace Tolmar.Modules.ConfigModule;

/// <summary>The engine's JSON utility: public fields by exact name only, so a row's <c>Id</c> and <c>Name</c>
/// are neither read nor written. The module's default.</summary>
public sealed class EngineJsonSerializer : ISerializer
{
    public string Serialize(object obj) => EngineJson.EngineJsonSerializer.ToJson(obj);

    public T DeSerialize<T>(string text) => EngineJson.EngineJsonSerializer.FromJson<T>(text)!;
}
