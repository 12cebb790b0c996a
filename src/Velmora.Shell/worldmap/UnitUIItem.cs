using Velmora.Engine;

/// <summary>The named parts of one overlay item object, found once; spare items keep theirs for the next unit.</summary>
internal sealed class UnitUIItem
{
    public UnitUIItem(SceneObject item)
    {
        Item = item;
        var t = item.Transform;
        NormalInfo = t.Find("normalInfo")?.SceneObject;
        NpcInfo = t.Find("npcInfo")?.SceneObject;
        WonderInfo = t.Find("wonderInfo")?.SceneObject;
        RssLevel = t.Find("RSSlevel")?.SceneObject;
        NameText = Component<Text>(t, "normalInfo/nameTxt");
        LevelText = Component<Text>(t, "normalInfo/lvTxt");
        LevelBackground = NormalInfo?.GetComponent<Image>();
        OfficeMark = Component<Image>(t, "normalInfo/officialPos");
        NpcLevelText = Component<Text>(t, "npcInfo/npcLvTxt");
        NpcNameText = Component<Text>(t, "npcInfo/npcNameTxt");
        ProgressTimeText = Component<Text>(t, "npcInfo/progressTimeTxt");
        ProgressBar = t.Find("npcInfo/progressBar") as RectTransform;
        WonderName = Component<Text>(t, "wonderInfo/wonderName");
        Badge = Component<Image>(t, "wonderInfo/badge");
        TribeIcon = Component<Image>(t, "wonderInfo/badge/TribeIcon");
        RssLevelText = Component<Text>(t, "RSSlevel/lvTxt");
    }

    public SceneObject Item { get; }

    /// <summary>The item's record, kept with the object for every unit it shows.</summary>
    public ItemData Data { get; } = new();

    /// <summary>The NPC label's record, kept likewise.</summary>
    public NPCUIData Npc { get; } = new();
    public SceneObject? NormalInfo { get; }
    public SceneObject? NpcInfo { get; }
    public SceneObject? WonderInfo { get; }
    public SceneObject? RssLevel { get; }
    public Text? NameText { get; }
    public Text? LevelText { get; }
    public Image? LevelBackground { get; }
    public Image? OfficeMark { get; }
    public Text? NpcLevelText { get; }
    public Text? NpcNameText { get; }
    public Text? ProgressTimeText { get; }
    public RectTransform? ProgressBar { get; }
    public Text? WonderName { get; }
    public Image? Badge { get; }
    public Image? TribeIcon { get; }
    public Text? RssLevelText { get; }

    /// <summary>Shows only the group of the unit's kind (none for a kind without one).</summary>
    public void ShowOnly(SceneObject? group)
    {
        NormalInfo?.SetActive(group == NormalInfo && group is not null);
        NpcInfo?.SetActive(group == NpcInfo && group is not null);
        WonderInfo?.SetActive(group == WonderInfo && group is not null);
        RssLevel?.SetActive(group == RssLevel && group is not null);
    }

    private static T? Component<T>(Transform root, string path) where T : class => root.Find(path)?.SceneObject.GetComponent<T>();
}
