/*
 * Times two JSON serializers on the same tree of objects. Setup fills the tree and writes it once
 * with each serializer; the write benchmarks then repeat that work, and the read benchmarks parse
 * the stored text. A Save holds enclosures, an enclosure holds slots, and a slot may hold a timer.
 */
using BenchmarkDotNet.Attributes;
using Brambleton.Engine.Json;

namespace Brambleton.Bench;

/// <summary>Writing and reading a savegame-sized tree, as the game does at every pause and start.</summary>
[MemoryDiagnoser]
public class JsonBench
{
    private Save _save = new();
    private string _fullJson = string.Empty;
    private string _engineJson = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        for (int e = 0; e < 12; e++)
        {
            var enclosure = new Enclosure { ConfigId = e, Unlocked = e < 6 };
            for (int s = 0; s < 20; s++)
            {
                var timer = new Timer { Duration = 60 * s };
                timer.Start(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc).AddSeconds(s));
                // Odd slots drop their timer, so the tree has both null and filled references: 240
                // slots, 120 timers. Slot 4 gets mode 4 and a 240-second timer started at
                // 12:00:04, slot 5 gets mode 0 and none.
                enclosure.Slots.Add(new Slot { Mode = s % 5, Timer = s % 2 == 0 ? timer : null });
            }

            _save.Enclosures.Add(enclosure);
            _save.Achievements["Enclosure" + e] = e * 10;
        }

        // Each reader later gets the text of its own writer, so the two formats need not match.
        _fullJson = FullJsonSerializer.ToJson(_save);
        _engineJson = EngineJsonSerializer.ToJson(_save);
    }

    [Benchmark]
    public string FullWrite() => FullJsonSerializer.ToJson(_save);

    [Benchmark]
    public Save? FullRead() => FullJsonSerializer.FromJson<Save>(_fullJson);

    [Benchmark]
    public string EngineWrite() => EngineJsonSerializer.ToJson(_save);

    [Benchmark]
    public Save? EngineRead() => EngineJsonSerializer.FromJson<Save>(_engineJson);

    public class Timer
    {
        [JsonIncludePrivate]
        private bool _isPaused;

        [JsonIncludePrivate]
        private DateTime _startTimeStamp;

        public int Duration;

        public bool IsInstantEnd { get; set; }

        public void Start(DateTime at)
        {
            _startTimeStamp = at;
            _isPaused = false;
        }

        public bool Paused => _isPaused;
    }

    public class Slot
    {
        public int Mode;
        public Timer? Timer;
    }

    public class Enclosure
    {
        public int ConfigId;
        public bool Unlocked;
        public List<Slot> Slots = new();
    }

    public class Save
    {
        public long Gold = 1234;
        /// <summary>
        /// Taken when the object is created: the text differs between runs, but every write within
        /// a run has the same value.
        /// </summary>
        public DateTime LogoutTime = DateTime.UtcNow;
        public List<Enclosure> Enclosures = new();
        public Dictionary<string, int> Achievements = new();
    }
}
