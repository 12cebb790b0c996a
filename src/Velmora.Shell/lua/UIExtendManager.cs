/// <summary>Forwards the widgets' user-interface events to the scripts' table "UIExtendManager".</summary>
public sealed class UIExtendManager : SceneSingleton<UIExtendManager>
{
    private UIExtendMgr? mgr;

    /// <summary>Takes the scripts' table; the scripts call this once they have defined it.</summary>
    public void Init() => mgr = LuaBehaviour.luaEnv.GetTable<UIExtendMgr>(ScriptTables.UIExtendManager);

    /// <summary>A touchable image in a text was clicked. Before <see cref="Init"/> there is no table to tell, which is a host error.</summary>
    public void PopImageTouchText(int textID, float posX, float posY)
    {
        if (mgr is null)
            throw new InvalidOperationException("UIExtendManager has no script table: Init was not called or found no table \"UIExtendManager\".");
        mgr.PopImageTouchText(textID, posX, posY);
    }

    protected override void OnDestory()
    {
        mgr = null;
        base.OnDestory();
    }
}
