namespace Brambleton.Engine;

/// <summary>Remembers the addresses instead of opening them (headless runs and tests).</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> OpenedUrls { get; } = new();

    public bool Open(Uri url)
    {
        OpenedUrls.Add(url.AbsoluteUri);
        return true;
    }
}
