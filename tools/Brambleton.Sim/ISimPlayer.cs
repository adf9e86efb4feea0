using Tolmar.Brambleton.Scenes;

namespace Brambleton.Sim;

/// <summary>Who plays a session: the bot or the monkey. Each step runs at least one frame of the game.</summary>
public interface ISimPlayer
{
    /// <summary>The game has just been started (or restarted) from its stored settings.</summary>
    void BeginSession(HeadlessGame game, DayReport today, ActionLog log);

    /// <summary>A session running on past the end of a day: what the player does from now on counts for
    /// <paramref name="today"/>.</summary>
    void BeginDay(DayReport today);

    /// <summary>Does one thing, or waits; always runs at least one frame.</summary>
    void Step();

    /// <summary>Set when the player closed the game and wants it opened again after this long (the monkey does);
    /// the simulation restarts it and calls <see cref="BeginSession"/> again.</summary>
    TimeSpan? RestartRequest { get; }
}
