namespace Velmora.Host;

/// <summary>
/// The desktop's update SDK. The package on a desktop is kept current by the installer, so a query finds
/// nothing to patch and answers "2" unless told otherwise (tests play the other answers).
/// </summary>
public sealed class UpdateSdk(HostMessenger messenger) : ISdkMethod
{
    public const string QueryUpdate = "LB_queryUpdate";
    public const string QueryUpdateCallBack = "LB_queryUpdateCallBack";
    public const string NoUpdateCode = "2";

    /// <summary>The result code the next queries answer with.</summary>
    public string QueryUpdateCode { get; set; } = NoUpdateCode;

    public string MethodName => QueryUpdate;

    public void Handle(string parameters) => messenger.SDKCallBack2Host(QueryUpdateCallBack, QueryUpdateCode);
}
