using EngineJson = Brambleton.Engine.Json;

namespace Tolmar.Modules.ConfigModule;

/// <summary>Turns sheets into text and back; the module's strategy for reading and writing sheet text.</summary>
public interface ISerializer
{
    string Serialize(object obj);

    /// <summary>Throws when the text is not of the requested shape.</summary>
    T DeSerialize<T>(string text);
}

/// <summary>The engine's JSON utility: public fields by exact name only, so a row's <c>Id</c> and <c>Name</c>
/// are neither read nor written. The module's default.</summary>
public sealed class EngineJsonSerializer : ISerializer
{
    public string Serialize(object obj) => EngineJson.EngineJsonSerializer.ToJson(obj);

    public T DeSerialize<T>(string text) => EngineJson.EngineJsonSerializer.FromJson<T>(text)!;
}

/// <summary>The general JSON serializer: fields and properties, names read without regard to case. The game
/// installs it before it loads its sheets.</summary>
public sealed class FullJsonSerializer : ISerializer
{
    public string Serialize(object obj) => EngineJson.FullJsonSerializer.ToJson(obj);

    public T DeSerialize<T>(string text) => EngineJson.FullJsonSerializer.FromJson<T>(text)!;
}
