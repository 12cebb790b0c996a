/*
 * Carries the outcome of loading settings; the private constructor leaves Loaded and Failed as the
 * ways to make one, so errors and settings do not come together.
 */
namespace Velmora.Settings;

/// <summary>The merged settings, or why there are none; warnings name settings that were ignored.</summary>
public sealed class SettingsLoadResult
{
    private SettingsLoadResult(LaunchSettings? settings, IReadOnlyList<string> errors, IReadOnlyList<string> warnings)
    {
        Settings = settings;
        Errors = errors;
        Warnings = warnings;
    }

    public LaunchSettings? Settings { get; }

    public IReadOnlyList<string> Errors { get; }

    public IReadOnlyList<string> Warnings { get; }

    public static SettingsLoadResult Loaded(LaunchSettings settings, IReadOnlyList<string> warnings) => new(settings, [], warnings);

    /// <summary>
    /// Takes no warnings, so a failed load reports its errors alone.
    /// </summary>
    public static SettingsLoadResult Failed(IReadOnlyList<string> errors) => new(null, errors, []);
}
