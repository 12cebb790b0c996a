namespace Velmora.Settings;

/// <summary>
/// One setting of the executable: its command-line option, its key in "velmora.json" (also the name of the
/// property it binds to, and VELMORA_&lt;KEY&gt; in the environment) and the form its value takes.
/// </summary>
public sealed record Setting(string Option, string Key, string Description, SettingFormat Format)
{
    public string EnvironmentVariable => SettingsLoader.EnvironmentPrefix + Key.ToUpperInvariant();
}
