using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;

namespace Brookhaul.Tools.Verbs;

/// <summary>
/// Runs one verb's command line: generated help for --help, and for anything it cannot take a message naming the
/// problem, the verb's usage and exit code 2, as every verb has always answered bad input.
/// </summary>
internal static class VerbLine
{
    public const int BadInput = 2;

    public static int Run(Command command, string usage, string[] args, TextWriter output, TextWriter error,
        Func<ParseResult, int> action)
    {
        if (!command.Options.OfType<HelpOption>().Any()) command.Options.Add(new HelpOption());
        command.SetAction(action);
        var parsed = command.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            foreach (var problem in parsed.Errors) error.WriteLine($"{command.Name}: {problem.Message}");
            error.WriteLine(usage);
            return BadInput;
        }
        // A crash is a crash: it is not turned into a one-line message and an exit code.
        return parsed.Invoke(new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false });
    }

    /// <summary>A command-line argument (file or folder names) that refuses words that look like options.</summary>
    public static Argument<T> Named<T>(string name, string description, ArgumentArity? arity = null)
    {
        var argument = new Argument<T>(name) { Description = description };
        if (arity is { } a) argument.Arity = a;
        argument.Validators.Add(result =>
        {
            foreach (var token in result.Tokens)
                if (token.Value.StartsWith("--", StringComparison.Ordinal)) result.AddError($"unknown option {token.Value}");
        });
        return argument;
    }

    /// <summary>A whole number option that must be above zero.</summary>
    public static Option<T> Positive<T>(string name, string valueName, string description) where T : struct, System.Numerics.IBinaryInteger<T>
    {
        return new Option<T>(name)
        {
            Description = description,
            HelpName = valueName,
            CustomParser = result =>
            {
                var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
                if (T.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var value)
                    && value > T.Zero) return value;
                result.AddError($"{name} takes a whole number above 0, not '{text}'");
                return T.Zero;
            },
        };
    }

    /// <summary>A search time limit in seconds: a positive number no larger than a day.</summary>
    public static Option<double> SecondsOption(double fallback, string description)
    {
        return new Option<double>("--seconds")
        {
            Description = description,
            HelpName = "S",
            DefaultValueFactory = _ => fallback,
            CustomParser = result =>
            {
                var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
                if (Seconds.TryParse(text, out double seconds)) return seconds;
                result.AddError($"--seconds takes a number of seconds above 0, not '{text}'");
                return fallback;
            },
        };
    }
}
