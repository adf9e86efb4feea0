using Brambleton.Engine;

// Usage: Brambleton.SettingsChild DATA_DIR [--background]
// Every round stores a counter and a payload derived from it, then saves (with --background, on the store's
// writer thread, as the app saves). Killed at any moment, the file on disk must hold one consistent round. A save
// that fails (another writer in the way) is tried again the next round.
if (args.Length is < 1 or > 2 || (args.Length == 2 && args[1] != "--background"))
{
    Console.Error.WriteLine("usage: Brambleton.SettingsChild DATA_DIR [--background]");
    return 2;
}

var store = SettingsStore.Open(args[0]);
store.WriteInBackground = args.Length == 2;
int round = store.GetInt("Round", 0);
int announced = 0;
while (true)
{
    round++;
    store.SetInt("Round", round);
    int payloadRound = round;
    store.SetDeferred("Payload", () => Payload(payloadRound));
    store.Save(written =>
    {
        if (written && Interlocked.Exchange(ref announced, 1) == 0)
        {
            // The first save is on disk.
            Console.WriteLine("saving");
            Console.Out.Flush();
        }
    });
}

// Large enough that a write takes more than one system call.
static string Payload(int round) => string.Create(200_000, round, (span, r) =>
{
    string stamp = r.ToString(System.Globalization.CultureInfo.InvariantCulture);
    for (int i = 0; i < span.Length; i++)
    {
        span[i] = stamp[i % stamp.Length];
    }
});
