using System.Globalization;
using Brambleton.Engine.Json;
using EngineClock = Brambleton.Engine.Clock;
using EngineLog = Brambleton.Engine.Log;

namespace Tolmar.Modules.Processes;

/// <summary>
/// One real-time timer with absolute start and end times. It does not run by itself: its owner keeps it in a
/// <see cref="Processor"/>, which ticks it every frame against the process clock.
/// </summary>
public abstract class Process : IProcessable
{
    /// <summary>The one text form of stored times: two-digit month, day, four-digit year, 24-hour time.</summary>
    public const string TimeTextFormat = "MM/dd/yyyy HH:mm:ss";

    /// <summary>The zero time written in the text form.</summary>
    public static readonly string ZeroTimeText = FormatTime(default);

    /// <summary>Every id handed out by <see cref="SetId"/>, shared by all processes.</summary>
    public static readonly List<int> Ids = new();

    public static readonly bool UseDebugMessages;

    /// <summary>Has been started by Start, StartResumed or Skip. Not stored: owners restart on load.</summary>
    [JsonExclude]
    public bool Started;

    /// <summary>Has ended, set by a tick or by StartResumed. Not stored.</summary>
    [JsonExclude]
    public bool Ended;

    [JsonIncludePrivate]
    private bool _isPaused;

    private int _duration;

    [JsonIncludePrivate]
    private string _startTime;

    [JsonIncludePrivate]
    private DateTime _startTimeStamp;

    [JsonIncludePrivate]
    private string _endTime;

    [JsonIncludePrivate]
    private DateTime _endTimeStamp;

    private int _id;

    protected Process()
    {
        _startTime = ZeroTimeText;
        _endTime = ZeroTimeText;
        if (UseDebugMessages)
        {
            AttachDebugMessages();
        }
    }

    protected Process(int duration)
        : this()
    {
        _duration = duration;
        StartTime = ProcessModule.GetNow();
        EndTime = StartTime.AddSeconds(duration);
    }

    public event ProcessEvent? EventStarted;

    public event ProcessEvent? EventRefreshed;

    public event ProcessEvent? EventAborted;

    public event ProcessEvent? EventEnded;

    public event ProcessTimeEvent? EventTimeReduced;

#pragma warning disable CS0067 // offered for subscription; pausing raises nothing
    public event ProcessEvent? EventPaused;

    public event ProcessEvent? EventResumed;
#pragma warning restore CS0067

    /// <summary>A flag carried for owners; the module never reads it.</summary>
    public bool IsInstantEnd { get; set; }

    public int Duration
    {
        get => _duration;
        set => _duration = value;
    }

    public int Identifier
    {
        get => _id;
        set => _id = value;
    }

    [JsonExclude]
    public DateTime StartTime
    {
        get
        {
            if (_startTimeStamp.Ticks == 0)
            {
                _startTimeStamp = ParseTime(ref _startTime);
            }

            return _startTimeStamp;
        }

        set
        {
            _startTimeStamp = value;
            _startTime = FormatTime(value);
        }
    }

    /// <summary>The zero time until the process has started, even when an end time is stored.</summary>
    [JsonExclude]
    public DateTime EndTime
    {
        get
        {
            if (!Started)
            {
                return default;
            }

            if (_endTimeStamp.Ticks == 0)
            {
                _endTimeStamp = ParseTime(ref _endTime);
            }

            return _endTimeStamp;
        }

        set
        {
            _endTimeStamp = value;
            _endTime = FormatTime(value);
            if (Started && !Ended)
            {
                FireRefreshed();
            }
        }
    }

    /// <summary>The stored end time whether or not the process has started; for checks on a loaded savegame.</summary>
    internal DateTime StoredEndTime => _endTimeStamp.Ticks != 0 ? _endTimeStamp : ParseTime(ref _endTime);

    public bool HasStarted => Started;

    public bool HasEnded => Ended;

    public bool IsRunning => Started && !Ended && ProcessModule.GetNow() < EndTime;

    /// <summary>Started and not ended; also true once the time is over but before the tick that ends it.</summary>
    public bool IsOpenEnd => Started && !Ended;

    public bool IsPaused => IsRunning && _isPaused;

    /// <summary>Seconds until the end while running; -1 otherwise.</summary>
    public float Remaining => IsRunning ? (float)(EndTime - ProcessModule.GetNow()).TotalSeconds : -1f;

    /// <summary>Progress from 0 to 1 while running; 0 otherwise.</summary>
    public float Normalized
    {
        get
        {
            // A zero duration would divide by zero and hand NaN or infinity to fill bars.
            if (_duration == 0 || !IsRunning)
            {
                return 0f;
            }

            return (_duration - Remaining) / _duration;
        }
    }

    public float AbsoluteTime => (float)(EndTime - StartTime).TotalSeconds;

    protected bool IsTimeOver => Started && !Ended && Remaining <= 0f;

    public virtual void InvokeBaseEvents()
    {
        if (!Started)
        {
            return;
        }

        FireStarted();
        if (Ended)
        {
            FireEnded();
        }
        else
        {
            FireRefreshed();
        }
    }

    public virtual void ReduceTime(float seconds)
    {
        if (!IsRunning)
        {
            return;
        }

        DateTime newEnd = EndTime.AddSeconds(-seconds);
        DateTime now = ProcessModule.GetNow();
        if (!(now > newEnd))
        {
            EndTime = newEnd;
            FireTimeReduced(seconds);
        }
        else
        {
            EndTime = now;
        }

        FireRefreshed();
    }

    public virtual void Start()
    {
        if (!IsRunning)
        {
            StartTime = ProcessModule.GetNow();
            EndTime = StartTime.AddSeconds(Duration);
            Started = true;
            Ended = false;
        }

        FireStarted();
    }

    public virtual void StartResumed()
    {
        if (IsRunning)
        {
            return;
        }

        // Started first: EndTime reads as the zero time while not started.
        Started = true;
        Ended = ProcessModule.GetNow() > EndTime;
        FireStarted();
    }

    public virtual void Tick()
    {
        if (!Started || Ended)
        {
            return;
        }

        // One clock reading per tick: runs every frame for every process.
        DateTime now = ProcessModule.GetNow();
        DateTime end = EndTime;
        bool running = now < end;
        if (running && _isPaused)
        {
            return;
        }

        float remaining = running ? (float)(end - now).TotalSeconds : -1f;
        if (remaining <= 0f)
        {
            Ended = true;
            FireEnded();
        }
        else
        {
            FireRefreshed();
        }
    }

    public void Skip(float seconds)
    {
        DateTime newEnd;
        if (Started)
        {
            newEnd = EndTime.AddSeconds(-seconds);
        }
        else
        {
            Started = true;
            StartTime = ProcessModule.GetNow();
            float left = Duration - seconds;
            newEnd = StartTime.AddSeconds(left);
        }

        EndTime = newEnd;
        Tick();
    }

    public void Pause() => _isPaused = true;

    public void Resume()
    {
        if (IsRunning)
        {
            _isPaused = false;
        }
    }

    public void Abort()
    {
        if (!IsRunning)
        {
            throw new ProcessException(
                "Cannot abort " + GetType().Name + "(" + _id.ToString(CultureInfo.InvariantCulture) + ") because it isn't running!");
        }

        EndTime = StartTime;
        FireAborted();
    }

    public void SetId()
    {
        if (_id == 0)
        {
            _id = FindUnusedId();
        }

        Ids.Add(_id);
    }

    /// <summary>An id not yet handed out. 0 is never returned: it means "no id".</summary>
    public static int FindUnusedId()
    {
        var random = new global::Brambleton.Engine.RandomSource(EngineClock.UtcNow.Millisecond);
        while (true)
        {
            int id = random.Next(-2147483647, 2147483646);
            if (id != 0 && !Ids.Contains(id))
            {
                return id;
            }
        }
    }

    public override string ToString()
    {
        CultureInfo c = CultureInfo.InvariantCulture;
        return GetType().FullName + "(Id = " + _id.ToString(c) + ", Start = " + StartTime.ToString("G", c)
            + ", End = " + EndTime.ToString("G", c) + ", RemainingSeconds = " + Remaining.ToString(c) + ")";
    }

    protected virtual void FireRefreshed() => EventRefreshed?.Invoke(this);

    protected virtual void FireAborted() => EventAborted?.Invoke(this);

    protected virtual void FireEnded() => EventEnded?.Invoke(this);

    protected void FireStarted() => EventStarted?.Invoke(this);

    protected void FireTimeReduced(float time) => EventTimeReduced?.Invoke(this, time);

    /// <summary>The text form of a stored time.</summary>
    public static string FormatTime(DateTime time) => time.ToString(TimeTextFormat, CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads a stored text time. Text that does not hold a time reads as the zero time; it is logged once and
    /// replaced by the zero text so a tick does not parse it again every frame.
    /// </summary>
    private static DateTime ParseTime(ref string text)
    {
        if (text is null || ReferenceEquals(text, ZeroTimeText) || text == ZeroTimeText)
        {
            return default;
        }

        if (DateTime.TryParseExact(text, TimeTextFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out DateTime parsed))
        {
            return parsed.Ticks == 0 ? parsed : DateTime.SpecifyKind(parsed, DateTimeKind.Utc);
        }

        EngineLog.Warning("Process time \"" + text + "\" is not of the form " + TimeTextFormat + "; reading it as the zero time.");
        text = ZeroTimeText;
        return default;
    }

    private void AttachDebugMessages()
    {
        EventStarted += p => EngineLog.Info("Started Process: " + p.Identifier);
        EventRefreshed += p => EngineLog.Info("Refresh Process... " + p.Identifier + " | Remaining time: " + p.Remaining + "s");
        EventEnded += p => EngineLog.Info("Finished Process: " + p.Identifier);
    }
}
