using System.Collections;
using Brambleton.Engine.Networking;

namespace Tolmar.Cache;

/// <summary>Downloads through the engine's per-frame polled web request.</summary>
public sealed class WebRequestDownloader : IDownloader
{
    public IEnumerator Get(string url, Action<DownloadResult> done)
    {
        using WebRequest request = WebRequest.Get(url).Send();
        while (!request.IsDone)
        {
            yield return null;
        }

        // No status at all means no answer came: a connection failure.
        done(new DownloadResult(request.Bytes, request.Error, connectionFailed: request.Error is not null && request.ResponseCode == 0));
    }
}
