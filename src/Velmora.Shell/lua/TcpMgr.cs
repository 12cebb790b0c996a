/// <summary>
/// The scripts' table "TcpMgr": hears everything about the main connection that the cross-server
/// table hears, and the application going to the background and coming back.
/// </summary>
public interface TcpMgr : TcpMgr_Other
{
    void OnApplicationReactive();

    void OnApplicationIntoBackground();
}
