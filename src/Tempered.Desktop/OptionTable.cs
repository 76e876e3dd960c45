using System.CommandLine;
using System.CommandLine.Parsing;

namespace Tempered.Desktop;

/// <summary>
/// The game's options as System.CommandLine reads them: the library splits the arguments into options and
/// their values ("--name value", "--name=value"), knows the aliases and the "--" end marker, and reads no
/// response files. The faults are the game's own words, and the first in argument order is the one told.
/// </summary>
internal sealed class OptionTable
{
    private readonly RootCommand _root = new();
    private readonly Dictionary<string, Func<string, string>> _valued = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Action> _flags = new(StringComparer.Ordinal);

    private static readonly ParserConfiguration Configuration = new() { EnablePosixBundling = false, ResponseFileTokenReplacer = null };

    public OptionTable()
    {
        // Help and version are the game's own texts, not the library's; no suggest directive either.
        _root.Options.Clear();
        _root.Directives.Clear();
    }

    /// <summary>An option without a value; "--name=value" is refused.</summary>
    public void Flag(string name, Action set, params string[] aliases)
    {
        _root.Options.Add(new Option<bool>(name, aliases) { Arity = ArgumentArity.Zero });
        foreach (var n in aliases.Prepend(name)) _flags[n] = set;
    }

    /// <summary>
    /// An option with one value. <paramref name="read"/> gets the value (null when none was given) and returns
    /// null when it took it, else the fault. Repeated, the option is read each time, so the last one counts.
    /// </summary>
    public void Valued(string name, Func<string, string> read)
    {
        // Each "--name" takes at most the one argument after it; several of them collect one each.
        _root.Options.Add(new Option<string[]>(name) { Arity = ArgumentArity.ZeroOrMore, AllowMultipleArgumentsPerToken = false });
        _valued[name] = read;
    }

    /// <summary>Reads <paramref name="args"/> in order; returns the first fault, or null when every argument was used.</summary>
    public string Read(string[] args)
    {
        var parsed = _root.Parse(args, Configuration);
        var owned = new HashSet<Token>(ReferenceEqualityComparer.Instance);
        foreach (var child in parsed.RootCommandResult.Children)
            if (child is OptionResult option)
                foreach (var t in option.Tokens) owned.Add(t);

        var tokens = parsed.Tokens;
        for (int i = 0; i < tokens.Count; i++)
        {
            var token = tokens[i];
            bool hasValue = i + 1 < tokens.Count && owned.Contains(tokens[i + 1]);
            if (token.Type == TokenType.Option && _valued.TryGetValue(token.Value, out var read))
            {
                // A value that looks like an option is an option the player forgot the value before.
                string value = hasValue && !tokens[i + 1].Value.StartsWith("--", StringComparison.Ordinal) ? tokens[++i].Value : null;
                string fault = read(value);
                if (fault != null) return fault;
            }
            else if (token.Type == TokenType.Option && _flags.TryGetValue(token.Value, out var set))
            {
                if (i + 1 < tokens.Count && !owned.Contains(tokens[i + 1]) && tokens[i + 1].Type == TokenType.Argument
                    && Array.Exists(args, a => a.StartsWith(token.Value + "=", StringComparison.Ordinal)))
                    return $"{token.Value} takes no value";
                set();
            }
            else
            {
                string arg = token.Value;
                return arg.StartsWith('-') ? $"unknown option '{arg}'" : $"unexpected argument '{arg}'";
            }
        }
        return null;
    }
}
