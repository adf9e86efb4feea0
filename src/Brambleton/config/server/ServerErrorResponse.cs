namespace Tolmar.Modules.ConfigModule.Server;

/// <summary>The body of a failed request. Code 0 means the API token was refused.</summary>
[Serializable]
public class ServerErrorResponse
{
    public string message = string.Empty;

    public int code;
}
