/// <summary>The scripts' table "UIExtendManager": answers user-interface events the widgets raise.</summary>
public interface UIExtendMgr
{
    /// <summary>A touchable image inside a text was clicked at the given position.</summary>
    void PopImageTouchText(int textID, float posX, float posY);
}
