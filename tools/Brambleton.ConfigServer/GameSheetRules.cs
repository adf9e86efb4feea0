using Tolmar.Brambleton.Config;
using Tolmar.Modules.ConfigModule;

namespace Brambleton.ConfigServer;

/// <summary>The game's own reading and rules applied to stored sheets: what the game cannot read is never stored, and
/// what it would not play is never published.</summary>
public static class GameSheetRules
{
    /// <summary>Why the game could not read this sheet text; null when it can.</summary>
    public static string? Unreadable(string name, string content) => SheetReader.Unreadable(name, content);

    /// <summary>What stops the game from playing these sheets, in the game's words; empty when it would play them.</summary>
    public static IReadOnlyList<string> Problems(IReadOnlyList<Protocol.ConfigServerFile> sheets)
    {
        ArgumentNullException.ThrowIfNull(sheets);
        var loaded = new Dictionary<int, ConfigSheet>();
        var unreadable = new List<string>();
        foreach (Protocol.ConfigServerFile file in sheets)
        {
            if (SheetNames.IdOf(file.Name) is not { } id || loaded.ContainsKey(id))
            {
                continue;
            }

            try
            {
                loaded[id] = SheetReader.Read(id, file.Content);
            }
            catch (ConfigException e)
            {
                unreadable.Add($"sheet {file.Name}: {e.Message}");
            }
        }

        var problems = new List<string>(unreadable);
        problems.AddRange(SheetRules.Problems(loaded));
        return problems;
    }
}
