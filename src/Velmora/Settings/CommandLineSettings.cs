/*
 * Turns each catalog row into a command-line option, then reads a parse back into the key-to-text
 * map that SettingsLoader adds as its last, winning layer. Launcher parses with Root and hands the
 * result to GivenValues on the same instance, because results are looked up by the option objects
 * the constructor made. Values stay text here; SettingsLoader checks them by each setting's
 * format.
 */
using System.CommandLine;

namespace Velmora.Settings;

/// <summary>The command line's grammar, made from the setting catalog; a parse gives the values that were given.</summary>
public sealed class CommandLineSettings
{
    private readonly List<(Setting Setting, Option Option)> _options = [];

    public CommandLineSettings()
    {
        Root = new RootCommand("Velmora: the desktop client of the strategy war game.");
        foreach (var setting in SettingCatalog.All)
        {
            // A flag may stand bare or take a value; a list option takes one value per occurrence,
            // so several need the option repeated.
            Option option = setting.Format.IsFlag ? new Option<bool>(setting.Option)
                : setting.Format.IsList ? new Option<string[]>(setting.Option) { Arity = ArgumentArity.OneOrMore, AllowMultipleArgumentsPerToken = false }
                : new Option<string>(setting.Option);
            option.Description = $"{setting.Description} [{setting.EnvironmentVariable}]";
            if (!setting.Format.IsFlag)
                option.HelpName = setting.Format.ValueName;
            Root.Options.Add(option);
            _options.Add((setting, option));
        }
    }

    public RootCommand Root { get; }

    /// <summary>Setting key → text for every option present on the command line with a value (a bare flag reads "true").</summary>
    public Dictionary<string, string?> GivenValues(ParseResult parse)
    {
        var values = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        foreach (var (setting, option) in _options)
        {
            // An absent option is skipped, so it can't override the file or the environment.
            if (parse.GetResult(option) is not { Implicit: false } given)
                continue;
            // "--trusted-key a --trusted-key b" becomes "a;b", the one-text form that SplitList
            // takes apart again.
            if (setting.Format.IsList && given.Tokens.Count > 0)
                values[setting.Key] = string.Join(SettingFormat.ListSeparator, given.Tokens.Select(t => t.Value));
            else if (given.Tokens.Count == 1)
                values[setting.Key] = given.Tokens[0].Value;
            else if (given.Tokens.Count == 0 && setting.Format.IsFlag)
                values[setting.Key] = bool.TrueString;
        }
        return values;
    }
}
