/// <summary>The scripts' table "SLGSDKMgr": receives the host SDK's replies and the Android keys.</summary>
public interface SLGSDKMgr
{
    void SDKCallBack(string param);

    void AndroidEscapeEvent();

    void AndroidHomeEvent();
}
