using Velmora.Engine;

/// <summary>
/// Fills the text beside it with the localised string <see cref="stringId"/> when it starts, and in Arabic
/// (language column 9) shapes it for display. A text whose content the scripts change (not
/// <see cref="fixedContent"/>) is shaped again whenever its mesh is asked to rebuild.
/// </summary>
public sealed class UIText : Component
{
    /// <summary>The localisation column read as Arabic.</summary>
    public const int ArabicLanguageIndex = 9;

    public bool showTashkeel;
    public bool useHinduNumbers;

    /// <summary>The text is the localised <see cref="stringId"/>, set once; otherwise the scripts set it.</summary>
    public bool fixedContent = true;

    public int stringId;

    private Text? curText;
    private LocalizationMgr? L;
    // the text as last shaped: a rebuild asked for by anything but a new text must not shape it twice
    private string? shapedText;
    private bool following;

    private bool IsArabic => L is not null && L.currentLanguageHeadIndex == ArabicLanguageIndex;

    /// <summary>Replaces the text by its Arabic display form, unless it is the form this component made.</summary>
    public void CheckArabic()
    {
        if (!IsArabic || curText is null || curText.Value == shapedText)
            return;
        curText.UnregisterDirtyVerticesCallback(CheckArabic);
        curText.Value = shapedText = Shape(curText.Value);
        curText.RegisterDirtyVerticesCallback(CheckArabic);
    }

    protected override void Awake()
    {
        L = LocalizationMgr.Instance;
        curText = GetComponent<Text>();
        FollowScriptTexts();
    }

    protected override void Start()
    {
        // scripts that add the component set its switches after it woke
        FollowScriptTexts();
        if (!fixedContent || curText is null || L is null)
            return;
        var value = L.GetString(stringId);
        curText.Value = IsArabic ? shapedText = Shape(value) : value;
    }

    /// <summary>In Arabic, a text the scripts fill is shaped on every rebuild, the text it has now included.</summary>
    private void FollowScriptTexts()
    {
        if (following || !IsArabic || fixedContent || curText is null)
            return;
        following = true;
        curText.RegisterDirtyVerticesCallback(CheckArabic);
        CheckArabic();
    }

    protected override void OnDestroy() => curText?.UnregisterDirtyVerticesCallback(CheckArabic);

    private string Shape(string value) => ArabicShaper.Shape(value, showTashkeel, useHinduNumbers, curText?.SupportRichText ?? true);
}
