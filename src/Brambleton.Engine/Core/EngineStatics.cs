namespace Brambleton.Engine;

/// <summary>Every static of the engine back to the start of a process, but those marked
/// <see cref="KeptOnResetAttribute"/>. The game's <c>GameStatics.ResetAll</c> starts here.</summary>
public static class EngineStatics
{
    public static void ResetAll()
    {
        GameLoop.Reset();
        EngineServices.ResetAll();
        Resources.Reset();
        SceneManager.ClearRegistrations();
        Application.Reset();
        EngineRandom.Reset();
        UIRenderer.Reset();
        Audio.Backend = new RecordingAudioBackend();
        TextMetrics.Measurer = null;
        Texture2D.PngDecoder = null;
        PictureLoading.Reset();
    }
}
