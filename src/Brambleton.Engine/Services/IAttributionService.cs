/*
 * Defines one-way calls for reporting installs, sessions and events; none of them returns an
 * outcome to its caller.
 */
namespace Brambleton.Engine;

/// <summary>An install and event attribution service.</summary>
public interface IAttributionService
{
    void Start(string advertiserId, string conversionKey);

    void SetUserId(string userId);

    void SetPackageName(string packageName);

    void TrackSession();

    void TrackEvent(string name, int? level = null);
}
