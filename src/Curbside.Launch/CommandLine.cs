using System.Globalization;
using System.Text;

namespace Curbside.Launch;

/// <summary>A bad command line; the message names the flag and is one line for the player.</summary>
public sealed class CommandLineException(string message) : ArgumentException(message);

/// <summary>One flag of a program: a switch (no value), a whole number or a text.</summary>
public abstract class Flag(string name, string? valueName, string description)
{
    public string Name { get; } = name;

    /// <summary>What the value is called in the help (<c>--frames N</c>); null for a switch.</summary>
    public string? ValueName { get; } = valueName;
    public string Description { get; } = description;
    public string? ShortName { get; init; }
}

public sealed class SwitchFlag(string name, string description) : Flag(name, null, description);

public sealed class NumberFlag(string name, string valueName, string description, int min = int.MinValue)
    : Flag(name, valueName, description)
{
    public int Min { get; } = min;
}

public sealed class TextFlag(string name, string valueName, string description) : Flag(name, valueName, description);

/// <summary>A switch that may name one of a few modes after it (<c>--autopilot</c> or <c>--autopilot keys</c>):
/// given alone its value is the empty text; a following argument that is not one of the modes is left alone.</summary>
public sealed class ModeFlag(string name, string description, params string[] modes)
    : Flag(name, string.Join("|", modes), description)
{
    public IReadOnlyList<string> Modes { get; } = modes;
}

/// <summary>The values given on one command line.</summary>
public sealed class ParsedFlags
{
    private readonly Dictionary<Flag, object?> _values = new(ReferenceEqualityComparer.Instance);

    internal void Set(Flag flag, object? value) => _values[flag] = value;

    public bool Has(Flag flag) => _values.ContainsKey(flag);
    public bool this[SwitchFlag flag] => Has(flag);
    public int? this[NumberFlag flag] => _values.TryGetValue(flag, out var v) ? (int?)v : null;
    public string? this[TextFlag flag] => _values.TryGetValue(flag, out var v) ? (string?)v : null;

    /// <summary>Null when the flag is absent, "" when given alone, else the mode named.</summary>
    public string? this[ModeFlag flag] => _values.TryGetValue(flag, out var v) ? (string?)v : null;
}

/// <summary>
/// The command line of one program: its flags, the checks between them and the help text. Both programs build theirs
/// from the same flags (<see cref="GameFlags"/>), so a mistake reads the same in either: every message names the
/// flag it is about. <c>--flag value</c> and <c>--flag=value</c> are both read; the last of a repeated flag wins.
/// </summary>
public sealed class CommandLine(string program, string description)
{
    private readonly List<Flag> _flags = [];
    private readonly List<Func<ParsedFlags, string?>> _rules = [];
    private readonly List<(string Title, Func<string> Text)> _sections = [];

    public string Program { get; } = program;

    public IReadOnlyList<Flag> Flags => _flags;

    public T Add<T>(T flag) where T : Flag
    {
        if (Find(flag.Name) is not null || (flag.ShortName is { } s && Find(s) is not null))
            throw new InvalidOperationException($"{flag.Name} is declared twice");
        _flags.Add(flag);
        return flag;
    }

    /// <summary>A check over several flags: returns the message when the combination is refused, else null.</summary>
    public void AddRule(Func<ParsedFlags, string?> rule) => _rules.Add(rule);

    /// <summary>A paragraph printed after the options in the help (keys, scenes); made when the help is printed.</summary>
    public void AddSection(string title, Func<string> text) => _sections.Add((title, text));

    /// <summary>Reads <paramref name="args"/>; throws <see cref="CommandLineException"/> on the first mistake.</summary>
    public ParsedFlags Parse(IReadOnlyList<string> args)
    {
        var parsed = new ParsedFlags();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            var eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            var flag = Find(arg);
            if (flag is null)
            {
                throw new CommandLineException(arg.StartsWith('-')
                    ? $"unknown option {Shown(arg)}"
                    : $"unexpected argument {Quote(arg)} (options start with --)");
            }
            if (flag is SwitchFlag)
            {
                if (inline is not null) throw new CommandLineException($"{flag.Name} takes no value");
                parsed.Set(flag, true);
                continue;
            }
            if (flag is ModeFlag mode)
            {
                var named = inline ?? (i + 1 < args.Count && mode.Modes.Contains(args[i + 1]) ? args[++i] : "");
                if (named.Length > 0 && !mode.Modes.Contains(named))
                    throw new CommandLineException($"{flag.Name} takes {string.Join(" or ", mode.Modes)}, not \"{named}\"");
                parsed.Set(flag, named);
                continue;
            }
            var text = inline;
            if (text is null)
            {
                // A negative number is a value; another flag is not.
                if (i + 1 >= args.Count || (args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1].Length > 2))
                    throw new CommandLineException($"{flag.Name} needs a value: {flag.Name} {flag.ValueName}");
                text = args[++i];
            }
            parsed.Set(flag, flag switch
            {
                NumberFlag n => Number(n, text),
                // A blank name is never meant: " " as a data folder would quietly fall back to the player's own.
                _ when text.Length == 0 => throw new CommandLineException($"{flag.Name} needs a value: {flag.Name} {flag.ValueName}"),
                _ when string.IsNullOrWhiteSpace(text) => throw new CommandLineException($"{flag.Name} needs a value that is not blank: {flag.Name} {flag.ValueName}"),
                _ => text,
            });
        }
        foreach (var rule in _rules)
            if (rule(parsed) is { } message) throw new CommandLineException(message);
        return parsed;
    }

    private static int Number(NumberFlag flag, string text)
    {
        var wanted = flag.Min == int.MinValue ? "a whole number" : $"a whole number of at least {flag.Min}";
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v))
            throw new CommandLineException($"{flag.Name} needs {wanted}, not {Quote(text)}");
        if (v < flag.Min) throw new CommandLineException($"{flag.Name} needs {wanted}, not {v}");
        return v;
    }

    /// <summary>A value as a line quotes it: in double quotes, control characters escaped, cut to
    /// <see cref="ShownLength"/> characters (a 100 kB argument or a terminal escape must not reach the terminal).</summary>
    public static string Quote(string value) => "\"" + Shown(value) + "\"";

    public const int ShownLength = 80;

    private static string Shown(string value)
    {
        var b = new StringBuilder();
        foreach (var c in value)
        {
            if (b.Length >= ShownLength)
            {
                b.Append('…');
                break;
            }
            if (char.IsControl(c)) b.Append(c switch { '\n' => "\\n", '\t' => "\\t", '\r' => "\\r", _ => $"\\u{(int)c:x4}" });
            else b.Append(c);
        }
        return b.ToString();
    }

    private Flag? Find(string name)
    {
        foreach (var f in _flags)
            if (f.Name == name || f.ShortName == name) return f;
        return null;
    }

    /// <summary>The help, laid out the way .NET tools print theirs.</summary>
    public string Help
    {
        get
        {
            var names = _flags.Select(f => (f.ShortName is { } s ? s + ", " : "") + f.Name + f switch
            {
                ModeFlag m => $" [{m.ValueName}]",
                { ValueName: { } v } => $" <{v}>",
                _ => "",
            }).ToList();
            var width = names.Max(n => n.Length) + 2;
            var b = new StringBuilder();
            b.Append("Description:\n  ").Append(description).Append("\n\n");
            b.Append("Usage:\n  ").Append(Program).Append(" [options]\n\n");
            b.Append("Options:\n");
            for (var i = 0; i < _flags.Count; i++) b.Append("  ").Append(names[i].PadRight(width)).Append(_flags[i].Description).Append('\n');
            foreach (var (title, text) in _sections)
            {
                b.Append('\n').Append(title).Append(":\n");
                foreach (var line in text().Split('\n')) b.Append("  ").Append(line).Append('\n');
            }
            return b.ToString().TrimEnd('\n');
        }
    }

    /// <summary>Prints the help or the version: 0, or 1 with one line on <paramref name="errors"/> when the output
    /// cannot take it (a full disk, a closed pipe).</summary>
    public int Print(string text, TextWriter output, TextWriter errors)
    {
        try
        {
            output.WriteLine(text);
            output.Flush();
            return 0;
        }
        catch (IOException e)
        {
            try { errors.WriteLine($"{Program}: could not write to the output ({e.Message.TrimEnd('.')})"); } catch (IOException) { }
            return 1;
        }
    }

    /// <summary>The line printed for a mistake: the program, the message and where to look.</summary>
    public string ErrorLine(string message) => $"{Program}: {message} (see {Program} --help)";
}
