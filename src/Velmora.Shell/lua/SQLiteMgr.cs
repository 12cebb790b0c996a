/// <summary>The scripts' table "SQLiteMgr": fetched and held by the local store, never called.</summary>
public interface SQLiteMgr
{
}
