using System.Globalization;
using System.Text;

namespace Tollipan.CommandLine;

/// <summary>
/// A program's command line as one table: each option's name, the kind of value it takes, its line of help and
/// the rule its value must meet. One parser reads every program's arguments against its table and the usage
/// text is written from the same table, so the two cannot drift apart.
/// </summary>
/// <remarks>
/// A value comes as "--name value" or "--name=value". A value never starts with "--": an option given without
/// its value is reported as such rather than swallowing the option after it. Given twice, an option's last
/// value counts.
/// </remarks>
/// <typeparam name="T">The options as read: a record whose defaults are those of a bare command line.</typeparam>
public sealed class OptionTable<T> where T : class, new()
{
    /// <summary>The exit code of a run refused for its command line.</summary>
    public const int BAD_COMMAND_LINE = 2;

    /// <summary>One row of the table. <see cref="Read"/> answers null for a value that breaks the option's rule.</summary>
    sealed record Option(string Name, string? Alias, string? ValueName, string Help, string Needs, string Rule, Func<T, string, T?> Read)
    {
        /// <summary>The value may be left out: the next argument is taken only if it is no option.</summary>
        public bool ValueOptional { get; init; }
    }

    readonly string m_Program;
    readonly string? m_About;
    readonly List<Option> m_Options = new();
    (string ValueName, Func<T, string, T> Read)? m_Argument;
    string? m_Usage;

    /// <param name="program">The name the usage text and every refusal begin with.</param>
    /// <param name="about">A paragraph of the usage text between its first line and the options.</param>
    public OptionTable(string program, string? about = null)
    {
        m_Program = program;
        m_About = about;
    }

    /// <summary>An option without a value; "--name=value" is not it.</summary>
    public OptionTable<T> Flag(string name, string help, Func<T, T> set, string? alias = null) =>
        Add(new Option(name, alias, null, help, "", "", (o, _) => set(o)));

    public OptionTable<T> File(string name, string help, Func<T, string, T> set) =>
        Add(new Option(name, null, "PATH", help, "a file path", "", set));

    public OptionTable<T> Folder(string name, string help, Func<T, string, T> set) =>
        Add(new Option(name, null, "DIR", help, "a folder path", "", set));

    /// <summary>A file path that may be left out ("--name", "--name PATH" or "--name=PATH"); <paramref name="set"/> gets null without one.</summary>
    public OptionTable<T> OptionalFile(string name, string help, Func<T, string?, T> set) =>
        Add(new Option(name, null, "[PATH]", help, "", "", (o, path) => set(o, path.Length == 0 ? null : path)) { ValueOptional = true });

    /// <summary>A 32-bit integer of at least <paramref name="atLeast"/>.</summary>
    /// <param name="needs">What a missing value is said to lack, when that reads better than the rule.</param>
    public OptionTable<T> Integer(string name, string help, Func<T, int, T> set, int atLeast = int.MinValue, string? needs = null)
    {
        var rule = atLeast == int.MinValue ? "an integer" : $"a whole number of at least {atLeast}";
        return Add(new Option(name, null, "N", help, needs ?? rule, rule, (o, value) =>
            int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && n >= atLeast ? set(o, n) : null));
    }

    /// <summary>A share from 0 to 1, written with a decimal point and no sign.</summary>
    public OptionTable<T> Share(string name, string help, Func<T, double, T> set)
    {
        const string RULE = "a share between 0 and 1";
        return Add(new Option(name, null, "F", help, RULE, RULE, (o, value) =>
            double.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var share) && share is >= 0 and <= 1
                ? set(o, share)
                : null));
    }

    /// <summary>The one argument that is not an option, named in the usage's first line. Whether it is required is the program's to say.</summary>
    public OptionTable<T> Argument(string valueName, Func<T, string, T> set)
    {
        if (m_Argument is not null) throw new InvalidOperationException($"{m_Program} already takes {m_Argument.Value.ValueName}");
        m_Argument = (valueName, set);
        m_Usage = null;
        return this;
    }

    OptionTable<T> Add(Option option)
    {
        if (m_Options.Any(o => o.Name == option.Name)) throw new InvalidOperationException($"{m_Program} has {option.Name} twice");
        m_Options.Add(option);
        m_Usage = null;
        return this;
    }

    /// <summary>Reads <paramref name="args"/>; on a failure answers null, and <paramref name="error"/> names the culprit.</summary>
    public T? Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new T();
        var argumentRead = false;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            var (name, inlineValue) = Split(arg);
            var option = m_Options.Find(o => o.Name == name || o.Alias == name);
            if (option is null || (option.ValueName is null && inlineValue is not null))
            {
                if (m_Argument is { } argument && !argumentRead && !arg.StartsWith('-'))
                {
                    options = argument.Read(options, arg);
                    argumentRead = true;
                    continue;
                }
                error = arg.StartsWith('-') ? $"unknown option '{arg}'" : $"unexpected argument '{arg}'";
                return null;
            }
            if (option.ValueName is null)
            {
                options = option.Read(options, "")!;
                continue;
            }
            if (option.ValueOptional)
            {
                var given = inlineValue ?? (i + 1 < args.Count && !args[i + 1].StartsWith('-') ? args[++i] : "");
                options = option.Read(options, given)!;
                continue;
            }
            var value = inlineValue ?? (i + 1 < args.Count && !args[i + 1].StartsWith("--") ? args[++i] : "");
            if (value.Length == 0)
            {
                error = $"{option.Name} needs {option.Needs}";
                return null;
            }
            if (option.Read(options, value) is not { } read)
            {
                error = $"{option.Name} needs {option.Rule}, not '{value}'";
                return null;
            }
            options = read;
        }
        error = null;
        return options;
    }

    static (string Name, string? InlineValue) Split(string arg)
    {
        var eq = arg.IndexOf('=');
        return arg.StartsWith("--") && eq > 2 ? (arg[..eq], arg[(eq + 1)..]) : (arg, null);
    }

    /// <summary>The first line, the paragraph about the program if any, then one line per option.</summary>
    public string Usage => m_Usage ??= WriteUsage();

    string WriteUsage()
    {
        var text = new StringBuilder("Usage: ").Append(m_Program);
        if (m_Argument is { } argument) text.Append(' ').Append(argument.ValueName);
        text.Append(" [options]\n");
        if (m_About is not null) text.Append('\n').Append(m_About.TrimEnd()).Append('\n');
        text.Append('\n');
        var width = m_Options.Count == 0 ? 0 : m_Options.Max(o => Synopsis(o).Length);
        foreach (var option in m_Options)
            text.Append("  ").Append(Synopsis(option).PadRight(width + 2)).Append(option.Help).Append('\n');
        return text.ToString().TrimEnd('\n');
    }

    static string Synopsis(Option option) => option.ValueName is null ? option.Name : option.Name + " " + option.ValueName;

    /// <summary>Writes the problem and the usage to the error stream and answers the exit code for a bad command line.</summary>
    public int Refuse(string problem)
    {
        Console.Error.WriteLine($"{m_Program}: {problem}");
        Console.Error.WriteLine(Usage);
        return BAD_COMMAND_LINE;
    }
}
