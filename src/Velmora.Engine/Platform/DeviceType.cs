namespace Velmora.Engine;

/// <summary>Kind of device the player runs on.</summary>
public enum DeviceType
{
    Unknown = 0,
    Handheld = 1,
    Console = 2,
    Desktop = 3,
}
