using Brambleton.Engine;

namespace Tolmar.Brambleton.Frame;

/// <summary>The game's name, which the engine knows only from here.</summary>
public static class GameIdentity
{
    public const string ProductName = "Brambleton";

    /// <summary>Hands the name to the engine; the host and the headless game call it before the data folder is
    /// chosen.</summary>
    public static void HandToEngine() => Application.ProductName = ProductName;
}
