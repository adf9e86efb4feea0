namespace Brambleton.Engine;

/// <summary>The game's attribution service slot; reports nowhere until the host installs one.</summary>
public static class Attribution
{
    public static IAttributionService Service { get; set; } = new NullAttributionService();

    public static void Reset() => Service = new NullAttributionService();
}
