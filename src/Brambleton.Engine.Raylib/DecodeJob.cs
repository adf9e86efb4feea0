namespace Brambleton.Engine.RaylibBackend;

/// <summary>
/// One picture decoded on a native worker, its result taken on the main thread. A job is used again once its
/// result is taken: the decodes asked for in the middle of play (a picture with its mipmaps, one read again after
/// it was let go) take a job kept from earlier and so make no garbage.
/// </summary>
internal sealed class DecodeJob : IDisposable
{
    private readonly ManualResetEventSlim _done = new(false);
    private readonly Action _run;
    private string _path = string.Empty;
    private bool _mipmaps;
    private int _level;
    private Raylib_cs.Image _result;

    public DecodeJob() => _run = Run;

    public bool IsCompleted => _done.IsSet;

    /// <summary>The decoded picture (no data when it could not be read); only once <see cref="IsCompleted"/>.</summary>
    public Raylib_cs.Image Result => _done.IsSet ? _result : throw new InvalidOperationException("The picture is still being decoded");

    public DecodeJob Start(string path, bool mipmaps, int level)
    {
        _path = path;
        _mipmaps = mipmaps;
        _level = level;
        _result = default;
        _done.Reset();
        NativeWork.Post(_run);
        return this;
    }

    public void Wait() => _done.Wait();

    /// <summary>Only once its result was taken.</summary>
    public void Dispose() => _done.Dispose();

    private void Run()
    {
        try
        {
            _result = GpuTextures.Decode(_path, _mipmaps, _level);
        }
        catch (Exception e)
        {
            // Drawn as a picture that could not be read; the reason goes to the log.
            Log.Warning($"Picture '{_path}' could not be decoded: {e.Message}");
            _result = default;
        }
        finally
        {
            _done.Set();
        }
    }
}
