/*
 * Finds a bound setting by reflection, so tables of keys can drive the tests without naming
 * properties in code.
 */
using Velmora.Settings;

namespace Velmora.Tests.Infrastructure;

/// <summary>Reads a bound setting by its key, which is also the name of the property it binds to.</summary>
public static class SettingValue
{
    /// <summary>
    /// The first settings type that has the property answers, so a key shared by two types would
    /// read only the earlier one. The key is matched with its case; a null result means the
    /// property holds null, while an unknown key throws.
    /// </summary>
    public static object? Read(LaunchSettings settings, string key)
    {
        if (typeof(LaunchSettings).GetProperty(key) is { } launch)
            return launch.GetValue(settings);
        if (typeof(NetSettings).GetProperty(key) is { } net)
            return net.GetValue(settings.Net);
        if (typeof(StoreSettings).GetProperty(key) is { } store)
            return store.GetValue(settings.Store);
        if (typeof(CrashReportSettings).GetProperty(key) is { } crashReports)
            return crashReports.GetValue(settings.CrashReports);
        var deployment = typeof(DeploymentSettings).GetProperty(key)
            ?? throw new ArgumentException($"No property binds the setting {key}.", nameof(key));
        return deployment.GetValue(settings.Deployment);
    }

    public static string OptionOf(string key) => SettingCatalog.All.Single(s => s.Key == key).Option;
}
