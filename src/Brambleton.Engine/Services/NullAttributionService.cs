/*
 * Accepts attribution calls and discards them, so callers can run without a real service and need
 * no null checks.
 */
namespace Brambleton.Engine;

public sealed class NullAttributionService : IAttributionService
{
    public void Start(string advertiserId, string conversionKey)
    {
    }

    public void SetUserId(string userId)
    {
    }

    public void SetPackageName(string packageName)
    {
    }

    public void TrackSession()
    {
    }

    public void TrackEvent(string name, int? level = null)
    {
    }
}
