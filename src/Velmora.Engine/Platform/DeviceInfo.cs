namespace Velmora.Engine;

/// <summary>What the engine knows of the machine. Values are read once; tests and hosts may override them.</summary>
public static class DeviceInfo
{
    private static string? s_model;
    private static int? s_systemMemoryMB;

    /// <summary>Hardware model, from the firmware tables when readable.</summary>
    public static string Model
    {
        get => s_model ??= ReadModel();
        set => s_model = value;
    }

    public static string Name { get; set; } = Environment.MachineName;

    public static DeviceType Type { get; set; } = DeviceType.Desktop;

    public static int SystemMemoryMB
    {
        get => s_systemMemoryMB ??= (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
        set => s_systemMemoryMB = value;
    }

    /// <summary>Graphics memory in MB; the window backend fills it in when it knows.</summary>
    public static int GraphicsMemoryMB { get; set; }

    /// <summary>Settable so tests can play a phone on carrier data or without network.</summary>
    public static NetworkReachability Reachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    public static string OperatingSystem => System.Runtime.InteropServices.RuntimeInformation.OSDescription;

    private static string ReadModel()
    {
        const string dmi = "/sys/devices/virtual/dmi/id/product_name";
        try
        {
            if (File.Exists(dmi))
            {
                var text = File.ReadAllText(dmi).Trim();
                if (text.Length > 0)
                    return text;
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        return "PC";
    }
}
