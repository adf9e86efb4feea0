using Brambleton.Engine;

namespace Tolmar.Brambleton.Scenes;

/// <summary>What the boot tells the host: phases as they finish (for --print-timings) and the moment the Play
/// button shows (for --autoplay and "ready_ms"). The loading scene raises them; the host listens.</summary>
public static class BootEvents
{
    /// <summary>A boot phase finished: its name and the milliseconds since the process started.</summary>
    public static event Action<string, long>? PhaseDone;

    /// <summary>The Play button became visible and can be pressed.</summary>
    public static event Action<Button>? PlayShown;

    /// <summary>Milliseconds since the process started.</summary>
    public static long ElapsedMilliseconds => ElapsedTime.MillisecondsSinceProcessStart;

    public static void Phase(string name) => PhaseDone?.Invoke(name, ElapsedMilliseconds);

    public static void ShowPlay(Button play)
    {
        Phase("ready");
        PlayShown?.Invoke(play);
    }

    /// <summary>Forgets the listeners; a test or a restart starts clean.</summary>
    public static void Reset()
    {
        PhaseDone = null;
        PlayShown = null;
    }
}
