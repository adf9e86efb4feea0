using Tolmar.Brambleton.Frame;

namespace Brambleton.Sim;

/// <summary>
/// Watches the first session frame by frame. A frame counts as useful when the player changed the farm's economy
/// in it: gold went up or down (a customer served, a gift or star taken, something bought or unlocked), a stock
/// changed (a harvest, goods collected, a production started or collected, a delivery), or a field was planted.
/// Timers ending, customers arriving and walking, moving between pages and closing windows change none of these.
/// A frame in which a waiting customer's wish is in stock counts as busy too: serving is there to be done, even
/// while the bot holds the goods back for a delivery or a super customer. The time between two such frames is time
/// in which the player had nothing useful to do (the bot does any other useful thing the moment it can).
/// </summary>
public sealed class FirstSessionWatch
{
    private readonly FirstSessionReport _report;
    private readonly List<int> _stocks = new();
    private long _gold = -1;
    private int _planted;
    private double _lastUseful;
    private long _earned;
    private long _spent;
    private int _minute;

    public FirstSessionWatch(FirstSessionReport report) => _report = report;

    /// <summary>After a frame at <paramref name="seconds"/> into the session.</summary>
    public void Frame(PlayerData? player, double seconds)
    {
        while (seconds >= (_minute + 1) * 60.0)
        {
            _report.ByMinute.Add(new SessionMinute(_minute + 1, _earned, _spent, Math.Max(0, _gold)));
            _earned = _spent = 0;
            _minute++;
        }

        var records = player?.EnclosuresSavegame?.EnclosureDatas;
        if (player is null || records is null)
        {
            return;
        }

        bool useful = false;
        if (_gold >= 0 && player.Gold != _gold)
        {
            useful = true;
            if (player.Gold > _gold)
            {
                _earned += player.Gold - _gold;
            }
            else
            {
                _spent += _gold - player.Gold;
            }
        }

        _gold = player.Gold;
        for (int i = 0; i < records.Count; i++)
        {
            int stock = records[i].CurrentStock;
            if (i >= _stocks.Count)
            {
                _stocks.Add(stock);
            }
            else if (_stocks[i] != stock)
            {
                _stocks[i] = stock;
                useful = true;
            }
        }

        int planted = records.Sum(r => r.Fields.Count(f => f.FieldMode == FieldData.CurrentMode.Planted));
        useful |= planted > _planted;
        _planted = planted;
        useful |= player.Customers.Exists(c => c.wishType == CustomerData.WishTypes.ProductWish
            && c.ProductId >= 0 && c.ProductId < records.Count && records[c.ProductId].CurrentStock >= c.Amount);
        if (useful)
        {
            Idle(_lastUseful, seconds);
            _lastUseful = seconds;
        }
    }

    public void Unlocked(string name, double seconds) => _report.Unlocks.Add(new MinuteUnlock(name, Math.Round(seconds / 60, 2)));

    /// <summary>The session is over after <paramref name="seconds"/>: the stretch since the last useful frame counts too.</summary>
    public void End(double seconds)
    {
        Frame(null, seconds);
        if (_earned != 0 || _spent != 0 || seconds > _minute * 60.0 + 1)
        {
            _report.ByMinute.Add(new SessionMinute(_minute + 1, _earned, _spent, Math.Max(0, _gold)));
        }

        Idle(_lastUseful, seconds);
        _report.Minutes = Math.Round(seconds / 60, 2);
        _report.GoldPerMinute = seconds > 0 ? Math.Round(_report.ByMinute.Sum(m => m.Earned) / (seconds / 60), 1) : 0;
    }

    private void Idle(double from, double to)
    {
        double idle = to - from;
        if (idle > 60)
        {
            _report.IdleStretchesOverAMinute++;
        }

        if (idle > _report.LongestIdleSeconds)
        {
            _report.LongestIdleSeconds = Math.Round(idle, 1);
            _report.LongestIdleFromMinute = Math.Round(from / 60, 2);
        }
    }
}
