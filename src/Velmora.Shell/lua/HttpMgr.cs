/// <summary>The scripts' table "HttpMgr": fetched and held by the HTTP service, never called.</summary>
public interface HttpMgr
{
}
