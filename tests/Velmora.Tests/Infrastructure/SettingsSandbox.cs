/*
 * Prepares settings layers for a test and loads them through the real loader. The With methods
 * write to disk or to the process environment at once and return the sandbox for chaining, so they
 * must come before Load. The environment is shared by the whole process, so two sandboxes must not
 * be alive at the same time.
 */
using Velmora.Settings;

namespace Velmora.Tests.Infrastructure;

/// <summary>
/// A settings folder of its own and a clean VELMORA_* environment for one test; the environment the
/// process had is put back on dispose.
/// </summary>
public sealed class SettingsSandbox : IDisposable
{
    /// <summary>
    /// The value each changed variable had before its first change; null means it was not set.
    /// </summary>
    private readonly Dictionary<string, string?> _savedEnvironment = [];

    public SettingsSandbox()
    {
        Folder = Directory.CreateTempSubdirectory("velmora-settings-").FullName;
        foreach (var name in Environment.GetEnvironmentVariables().Keys.Cast<string>())
        {
            if (name.StartsWith(SettingsLoader.EnvironmentPrefix, StringComparison.OrdinalIgnoreCase))
                SetEnvironment(name, null);
        }
    }

    public string Folder { get; }

    public string JsonPath => Path.Combine(Folder, SettingsLoader.FileName);

    public SettingsSandbox WithJson(string json)
    {
        File.WriteAllText(JsonPath, json);
        return this;
    }

    public SettingsSandbox WithEnvironment(string name, string? value)
    {
        SetEnvironment(name, value);
        return this;
    }

    /// <summary>Parses the arguments and merges all layers, as the executable does.</summary>
    public SettingsLoadResult Load(params string[] args)
    {
        var commandLine = new CommandLineSettings();
        var parse = commandLine.Root.Parse(args);
        // Arguments that do not parse fail the test here, before any layer is merged.
        Assert.Empty(parse.Errors);
        return new SettingsLoader(Folder).Load(commandLine.GivenValues(parse));
    }

    public LaunchSettings LoadValid(params string[] args)
    {
        var result = Load(args);
        Assert.Empty(result.Errors);
        return Assert.IsType<LaunchSettings>(result.Settings);
    }

    public void Dispose()
    {
        // A saved null removes the variable again.
        foreach (var (name, value) in _savedEnvironment)
            Environment.SetEnvironmentVariable(name, value);
        Directory.Delete(Folder, recursive: true);
    }

    private void SetEnvironment(string name, string? value)
    {
        // TryAdd keeps the first value seen: a variable cleared by the constructor and then set by
        // WithEnvironment still gets its starting value back.
        _savedEnvironment.TryAdd(name, Environment.GetEnvironmentVariable(name));
        Environment.SetEnvironmentVariable(name, value);
    }
}
