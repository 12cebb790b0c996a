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

        var providers = configuration.Providers.ToArray();
        var merged = WithListsAsText(configuration);
        var errors = new List<string>();
        foreach (var setting in SettingCatalog.All)
        {
            var text = merged[setting.Key];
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

        var launch = merged.Get<LaunchSettings>() ?? new LaunchSettings();
        var deployment = merged.Get<DeploymentSettings>() ?? new DeploymentSettings();
        var net = merged.Get<NetSettings>() ?? new NetSettings();
        var store = merged.Get<StoreSettings>() ?? new StoreSettings();
        var crashReports = merged.Get<CrashReportSettings>() ?? new CrashReportSettings();
        var given = SettingCatalog.All.Where(s => merged[s.Key] is not null).Select(s => s.Key).ToHashSet(StringComparer.OrdinalIgnoreCase);
        return SettingsLoadResult.Loaded(launch with { Deployment = deployment, Net = net, Store = store, CrashReports = crashReports, Given = given }, warnings);
    }

    /// <summary>
    /// The layers with each list setting that only a JSON array gave (no layer gave it as text) read as its
    /// items joined by ";": the text the list settings take, which the binder cannot make of an array.
    /// </summary>
    private static IConfiguration WithListsAsText(IConfigurationRoot configuration)
    {
        var lists = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        foreach (var setting in SettingCatalog.All.Where(s => s.Format.IsList && configuration[s.Key] is null))
        {
            var items = configuration.GetSection(setting.Key).GetChildren().Select(c => c.Value).OfType<string>().ToArray();
            if (items.Length > 0)
                lists[setting.Key] = string.Join(SettingFormat.ListSeparator, items);
        }
        return lists.Count == 0 ? configuration : new ConfigurationBuilder().AddConfiguration(configuration).AddInMemoryCollection(lists).Build();
    }

    private static string InnermostMessage(Exception ex)
    {
        while (ex.InnerException is not null)
            ex = ex.InnerException;
        return ex.Message;
    }
}
