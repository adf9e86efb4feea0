/*
 * Carries one store's name and addresses, which only this assembly can set.
 */
namespace Tolmar.Helper;

public class AppStoreObject
{
    public string Name { get; internal set; } = string.Empty;

    public string Url { get; internal set; } = string.Empty;

    public string Scheme { get; internal set; } = string.Empty;
}
