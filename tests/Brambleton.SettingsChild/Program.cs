using Brambleton.Engine;

// Usage: Brambleton.SettingsChild DATA_DIR
// Every round stores a counter and a payload derived from it, then saves. Killed at any moment, the file on
// disk must hold one consistent round. A save that fails (another writer in the way) is tried again next round.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Brambleton.SettingsChild DATA_DIR");
    return 2;
}

var store = SettingsStore.Open(args[0]);
int round = store.GetInt("Round", 0);
bool announced = false;
while (true)
{
    round++;
    store.SetInt("Round", round);
    store.SetString("Payload", Payload(round));
    if (!store.Save())
    {
        continue;
    }

    if (!announced)
    {
        Console.WriteLine("saving");
        Console.Out.Flush();
        announced = true;
    }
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
