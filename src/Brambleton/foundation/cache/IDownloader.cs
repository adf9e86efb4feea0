using System.Collections;

namespace Tolmar.Cache;

/// <summary>Fetches a URL over frames; the routine ends after calling <c>done</c>.</summary>
public interface IDownloader
{
    IEnumerator Get(string url, Action<DownloadResult> done);
}
