/// <summary>The update flow's states; 0 to 4 are the error states, where the driver stops.</summary>
public enum UpdateStateEnum
{
    TooOld = 0,
    NoSpace = 1,
    NoNet = 2,
    NoWifi = 3,
    Failed = 4,
    CheakVersion = 5,
    CheakFristExtract = 6,
    FristExtract = 7,
    CheakUpdateFile = 8,
    WaitDownFile = 9,
    UpdateFile = 10,
    Success = 11,
    ConnectUpdateServerFailed = 12,
}
