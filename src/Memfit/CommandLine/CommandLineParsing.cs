using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Memfit.CommandLine;

/// <summary>
/// What the game and its tools share on the command line: help and version, and a refusal of one plain
/// line that names the option and what is wrong, with exit status 2.
/// </summary>
public static class CommandLineParsing
{
    /// <summary>The exit status of a refused command line, as getopt-style tools use it.</summary>
    public const int UsageError = 2;

    /// <summary>
    /// Parses <paramref name="args"/>. Returns the result to read the options from, or null when the run
    /// ends here with <paramref name="exitCode"/>: 0 after help or the version, <see cref="UsageError"/>
    /// after a refusal written to <paramref name="error"/> as "<paramref name="tool"/>: problem".
    /// </summary>
    public static ParseResult? Parse(RootCommand command, IReadOnlyList<string> args, string tool, TextWriter output, TextWriter error, out int exitCode)
    {
        ArgumentNullException.ThrowIfNull(command);
        ArgumentNullException.ThrowIfNull(error);
        var result = command.Parse(args);

        // Help wins over mistakes on the same line, as it says how to mend them.
        if (result.Action is HelpAction || (result.Errors.Count == 0 && result.Action is not null))
        {
            exitCode = result.Invoke(new InvocationConfiguration { Output = output, Error = error });
            return null;
        }

        if (result.Errors.Count > 0)
        {
            error.WriteLine($"{tool}: {Describe(result, result.Errors[0])}");
            exitCode = UsageError;
            return null;
        }

        exitCode = 0;
        return result;
    }

    /// <summary>
    /// Makes --version print "<paramref name="name"/> version" of <paramref name="assembly"/>, not of
    /// whichever program hosts the parser.
    /// </summary>
    public static RootCommand WithVersion(this RootCommand command, string name, System.Reflection.Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(command);
        ArgumentNullException.ThrowIfNull(assembly);
        var version = assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            .OfType<System.Reflection.AssemblyInformationalVersionAttribute>().FirstOrDefault()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString() ?? "unknown";
        command.Options.OfType<VersionOption>().Single().Action = new PrintLine($"{name} {version}");
        return command;
    }

    /// <summary>An option that is there or not, and takes no value.</summary>
    public static Option<bool> Switch(string name, string description) =>
        new(name) { Description = description, Arity = ArgumentArity.Zero };

    /// <summary>An option whose value is a whole number from 1 up, <paramref name="fallback"/> when not given.</summary>
    public static Option<int?> Count(string name, string description, int? fallback = null)
    {
        var option = new Option<int?>(name) { Description = description, HelpName = "N" };
        if (fallback is { } value)
        {
            option.DefaultValueFactory = _ => value;
        }

        option.CustomParser = result =>
        {
            var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
            if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0)
            {
                return n;
            }

            result.AddError($"{name} needs a whole number from 1 to {int.MaxValue}, not '{text}'");
            return null;
        };
        return option;
    }

    /// <summary>
    /// An option whose value is a path: never empty, never an option name taken by mistake, and ending
    /// in <paramref name="extension"/> when one is given. <paramref name="what"/> names it in a refusal.
    /// </summary>
    public static Option<string?> PathOption(string name, string helpName, string description, string what, string? extension = null)
    {
        var option = new Option<string?>(name) { Description = description, HelpName = helpName };
        option.Validators.Add(result =>
        {
            var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : null;
            if (string.IsNullOrWhiteSpace(text))
            {
                result.AddError($"{name} needs {what}, not an empty one");
            }
            else if (text.StartsWith('-'))
            {
                result.AddError($"{name} needs {what}, not '{text}' (write ./{text} for a path that starts with '-')");
            }
            else if (extension is not null && !text.EndsWith(extension, StringComparison.OrdinalIgnoreCase))
            {
                result.AddError($"{name} needs {what}, not '{text}'");
            }
        });
        return option;
    }

    private static string Describe(ParseResult result, ParseError error)
    {
        if (error.SymbolResult is OptionResult option)
        {
            if (option.Tokens.Count == 0 && option.Option.Arity.MinimumNumberOfValues > 0)
            {
                return $"{option.Option.Name} needs a value";
            }

            if (option.Tokens.Count > 1)
            {
                return $"{option.Option.Name} is given more than once";
            }
        }
        else if (result.UnmatchedTokens.Count > 0)
        {
            var token = result.UnmatchedTokens[0];
            return token.StartsWith('-') ? $"unknown option '{token}' (see --help)" : $"unexpected argument '{token}' (see --help)";
        }

        return error.Message.ReplaceLineEndings(" ").TrimEnd('.');
    }

    private sealed class PrintLine(string line) : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            parseResult.InvocationConfiguration.Output.WriteLine(line);
            return 0;
        }
    }
}
