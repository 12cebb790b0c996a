/// <summary>
/// The switch of the demo's unattended tour, which the scripts read and play. The executable fills it from
/// its settings before the start scene loads; tests set their own.
/// </summary>
public sealed class TourSettings
{
    public static TourSettings Current { get; set; } = new();

    /// <summary>The scripts play the tour by themselves and quit when it ends.</summary>
    public bool Enabled { get; init; }
}
