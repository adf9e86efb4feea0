using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Text;

namespace Brambleton.Engine.Hosting;

/// <summary>
/// A program's command line on System.CommandLine: each option is one call that names it, documents it for
/// <c>--help</c> and says how its value is read; <see cref="Parse"/> fills a <typeparamref name="T"/> or gives the
/// first reason the line is not understood, and <see cref="Usage"/> is the help text, written from the options.
/// Options take their value as the next argument or after "=" (<c>--frames 5</c>, <c>--frames=5</c>).
/// </summary>
public sealed class CommandLineSpec<T>
    where T : new()
{
    private readonly List<Entry> _entries = new();
    private readonly string _header;
    private readonly string _footer;
    private readonly string _helpText;
    private readonly int _columnGap;

    /// <param name="header">the help text's lines above the options</param>
    /// <param name="helpText">what the help line says of <c>--help</c></param>
    /// <param name="footer">the help text's lines below the options</param>
    /// <param name="columnGap">spaces between the longest option and its description</param>
    public CommandLineSpec(string header, string helpText = "", string footer = "", int columnGap = 3)
    {
        _header = header;
        _helpText = helpText;
        _footer = footer;
        _columnGap = columnGap;
    }

    /// <summary>An option without a value.</summary>
    public CommandLineSpec<T> Flag(string name, string help, Action<T> set, bool hidden = false) =>
        Add(new Entry(name, null, help, hidden, (o, _) =>
        {
            set(o);
            return null;
        }));

    /// <summary>An option with any non-empty text as its value.</summary>
    public CommandLineSpec<T> Text(string name, string valueName, string help, Action<T, string> set, bool hidden = false) =>
        Add(new Entry(name, valueName, help, hidden, (o, v) =>
        {
            set(o, v);
            return null;
        }));

    /// <summary>An option whose value <paramref name="read"/> checks and stores: it returns why the value is
    /// refused, or null.</summary>
    public CommandLineSpec<T> Value(string name, string valueName, string help, Func<T, string, string?> read, bool hidden = false) =>
        Add(new Entry(name, valueName, help, hidden, read));

    /// <summary>An option with a whole number from <paramref name="min"/> to <paramref name="max"/> as its value;
    /// <paramref name="refusal"/> words the error for a value outside (by default "takes a whole number from ...").</summary>
    public CommandLineSpec<T> Number(string name, string valueName, string help, int min, int max, Action<T, int> set, Func<string, string>? refusal = null, bool hidden = false)
    {
        var style = min < 0 ? NumberStyles.AllowLeadingSign : NumberStyles.None;
        refusal ??= v => $"{name} takes a whole number from {min} to {max}, not '{v}'";
        return Value(name, valueName, help, (o, v) =>
        {
            if (!int.TryParse(v, style, CultureInfo.InvariantCulture, out int n) || n < min || n > max)
            {
                return refusal(v);
            }

            set(o, n);
            return null;
        }, hidden);
    }

    /// <summary>The help text: the header, one line (or more) per option that is not hidden, <c>--help</c>, the footer.</summary>
    public string Usage
    {
        get
        {
            var shown = _entries.Where(e => !e.Hidden).ToList();
            string HelpColumn(Entry e) => e.ValueName is null ? e.Name : e.Name + " " + e.ValueName;
            int width = Math.Max("--help".Length, shown.Count == 0 ? 0 : shown.Max(e => HelpColumn(e).Length)) + _columnGap;
            var text = new StringBuilder(_header);
            foreach (var (column, help) in shown.Select(e => (HelpColumn(e), e.Help)).Append(("--help", _helpText)))
            {
                var lines = help.Split('\n');
                text.Append("  ").Append(lines[0].Length == 0 ? column : column.PadRight(width)).Append(lines[0]).Append('\n');
                foreach (string more in lines.Skip(1))
                {
                    text.Append(' ', width + 2).Append(more).Append('\n');
                }
            }

            return text.Append(_footer).ToString();
        }
    }

    /// <summary>Reads <paramref name="args"/>. With <c>--help</c> (or <c>-h</c>) anywhere and nothing wrong,
    /// <see cref="CommandLineResult{T}.HelpAsked"/> is set.</summary>
    public CommandLineResult<T> Parse(IReadOnlyList<string> args)
    {
        var command = new Command("program");
        var help = new Option<bool>("--help", "-h");
        command.Options.Add(help);
        var options = _entries.Select(e => e.ValueName is null
            ? (Option)new Option<bool>(e.Name)
            : new Option<string>(e.Name) { Arity = ArgumentArity.ExactlyOne }).ToList();
        foreach (var option in options)
        {
            command.Options.Add(option);
        }

        // Arguments starting with "@" are values here, not response files.
        var result = command.Parse(args.ToArray(), new ParserConfiguration { ResponseFileTokenReplacer = null });
        if (result.UnmatchedTokens.Count > 0)
        {
            return Refused($"Unknown option '{result.UnmatchedTokens[0]}'");
        }

        var read = new T();
        for (int i = 0; i < _entries.Count; i++)
        {
            if (result.GetResult(options[i]) is not { } given)
            {
                continue;
            }

            var entry = _entries[i];
            string? error;
            if (entry.ValueName is null)
            {
                error = result.Errors.Count == 0 && result.GetValue((Option<bool>)options[i]) ? entry.Read(read, string.Empty) : null;
            }
            else if (given.Tokens.Count > 1)
            {
                error = $"{entry.Name} is given more than once";
            }
            else if (given.Tokens.Count == 0 || given.Tokens[0].Value.Length == 0 || given.Tokens[0].Value.StartsWith("--", StringComparison.Ordinal))
            {
                error = $"{entry.Name} needs a value";
            }
            else
            {
                error = entry.Read(read, given.Tokens[0].Value);
            }

            if (error is not null)
            {
                return Refused(error);
            }
        }

        if (result.Errors.Count > 0)
        {
            return Refused(result.Errors[0].Message);
        }

        return new CommandLineResult<T>(read, null, result.GetValue(help));
    }

    private static CommandLineResult<T> Refused(string error) => new(default, error, false);

    private CommandLineSpec<T> Add(Entry entry)
    {
        if (entry.Name is "--help" or "-h" || _entries.Exists(e => e.Name == entry.Name))
        {
            throw new ArgumentException($"{entry.Name} is already an option", nameof(entry));
        }

        _entries.Add(entry);
        return this;
    }

    private sealed record Entry(string Name, string? ValueName, string Help, bool Hidden, Func<T, string, string?> Read);
}
