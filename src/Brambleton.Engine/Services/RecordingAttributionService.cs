/*
 * Keeps attribution calls in memory so a test can check what was reported. A successful call
 * updates its own property or list and adds one line to Calls, which alone shows the order across
 * different kinds of call. Nothing here clears the record, so a fresh instance gives a clean
 * start.
 */
using System.Text;

namespace Brambleton.Engine;

/// <summary>Remembers every call, for tests. Set <see cref="FailEventsWith"/> to make <see cref="TrackEvent"/> throw.</summary>
public sealed class RecordingAttributionService : IAttributionService
{
    public List<string> Calls { get; } = new();

    public List<(string Name, int? Level)> Events { get; } = new();

    public int StartCount { get; private set; }

    public int Sessions { get; private set; }

    public string? AdvertiserId { get; private set; }

    public string? ConversionKey { get; private set; }

    public string? UserId { get; private set; }

    public string? PackageName { get; private set; }

    public Exception? FailEventsWith { get; set; }

    public void Start(string advertiserId, string conversionKey)
    {
        StartCount++;
        AdvertiserId = advertiserId;
        ConversionKey = conversionKey;
        Calls.Add("start");
    }

    public void SetUserId(string userId)
    {
        UserId = userId;
        Calls.Add("user_id " + userId);
    }

    public void SetPackageName(string packageName)
    {
        PackageName = packageName;
        Calls.Add("package_name " + packageName);
    }

    public void TrackSession()
    {
        Sessions++;
        Calls.Add("session");
    }

    public void TrackEvent(string name, int? level = null)
    {
        // Thrown before anything is recorded, so a failed event leaves Events and Calls unchanged;
        // later events fail too until this is null.
        if (FailEventsWith is { } failure)
        {
            throw failure;
        }

        Events.Add((name, level));
        // Name "win" with level 3 gives "event win 3", without a level "event win"; level 0 is
        // still written.
        var text = new StringBuilder("event ").Append(name);
        if (level is { } l)
        {
            text.Append(' ').Append(l);
        }

        Calls.Add(text.ToString());
    }
}
