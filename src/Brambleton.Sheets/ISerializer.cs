namespace Tolmar.Modules.ConfigModule;

/// <summary>Turns sheets into text and back; the module's strategy for reading and writing sheet text.</summary>
public interface ISerializer
{
    string Serialize(object obj);

    /// <summary>Throws when the text is not of the requested shape.</summary>
    T DeSerialize<T>(string text);
}
