using Microsoft.Extensions.Configuration;

namespace Velmora.Settings;

/// <summary>
/// Merges the setting layers, later ones winning: defaults in code → "velmora.json" in the settings folder →
/// VELMORA_* environment variables → the command line. Every value is checked before anything binds, and a
/// bad one is reported with the place it came from.
/// </summary>
public sealed class SettingsLoader(string settingsFolder)
{
    public const string FileName = "velmora.json";
    public const string EnvironmentPrefix = "VELMORA_";

    private static readonly HashSet<string> s_knownKeys = new(SettingCatalog.All.Select(s => s.Key), StringComparer.OrdinalIgnoreCase);

    public string FilePath { get; } = Path.Combine(Path.GetFullPath(settingsFolder), FileName);

    public SettingsLoadResult Load(IReadOnlyDictionary<string, string?> commandLine)
    {
        // Where each layer's values are said to come from, in the order the layers are added.
        Func<string, string>[] describe =
        [
            key => $"{key} in {FilePath}",
            key => EnvironmentPrefix + key.ToUpperInvariant(),
            key => SettingCatalog.All.First(s => s.Key.Equals(key, StringComparison.OrdinalIgnoreCase)).Option,
        ];
        var builder = new ConfigurationBuilder()
            .AddJsonFile(FilePath, optional: true, reloadOnChange: false)
            .AddEnvironmentVariables(EnvironmentPrefix)
            .AddInMemoryCollection(commandLine);
        IConfigurationRoot configuration;
        try
        {
            configuration = builder.Build();
        }
        catch (Exception ex) when (ex is InvalidDataException or FormatException)
        {
            return SettingsLoadResult.Failed([$"{FilePath} is not valid JSON: {InnermostMessage(ex)}"]);
        }

        // a list given as a JSON array in the file reads as one text
        var lists = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        foreach (var setting in SettingCatalog.All.Where(s => s.Format.IsList))
        {
            var items = configuration.GetSection(setting.Key).GetChildren().Select(c => c.Value).OfType<string>().ToArray();
            if (configuration[setting.Key] is null && items.Length > 0)
                lists[setting.Key] = string.Join(SettingFormat.ListSeparator, items);
        }

        var providers = configuration.Providers.ToArray();
        var errors = new List<string>();
        foreach (var setting in SettingCatalog.All)
        {
            var text = configuration[setting.Key] ?? lists.GetValueOrDefault(setting.Key);
            if (text is null || setting.Format.Accepts(text))
                continue;
            int layer = Array.FindLastIndex(providers, p => p.TryGet(setting.Key, out _) || p.GetChildKeys([], setting.Key).Any());
            errors.Add($"Invalid value \"{text}\" for {describe[layer](setting.Key)}: expected {setting.Format.Expected}.");
        }
        if (errors.Count > 0)
            return SettingsLoadResult.Failed(errors);

        var warnings = new List<string>();
        for (int layer = 0; layer < 2; layer++)
        {
            foreach (var key in providers[layer].GetChildKeys([], null).Distinct(StringComparer.OrdinalIgnoreCase))
            {
                if (!s_knownKeys.Contains(key))
                    warnings.Add($"Ignoring unknown setting {describe[layer](key)}.");
            }
        }

        var launch = configuration.Get<LaunchSettings>() ?? new LaunchSettings();
        if (lists.GetValueOrDefault(nameof(LaunchSettings.TrustedKeys)) is { } keys)
            launch = launch with { TrustedKeys = keys };
        var deployment = configuration.Get<DeploymentSettings>() ?? new DeploymentSettings();
        var net = configuration.Get<NetSettings>() ?? new NetSettings();
        var given = SettingCatalog.All.Where(s => configuration[s.Key] is not null || lists.ContainsKey(s.Key)).Select(s => s.Key).ToHashSet(StringComparer.OrdinalIgnoreCase);
        return SettingsLoadResult.Loaded(launch with { Deployment = deployment, Net = net, Given = given }, warnings);
    }

    private static string InnermostMessage(Exception ex)
    {
        while (ex.InnerException is not null)
            ex = ex.InnerException;
        return ex.Message;
    }
}
