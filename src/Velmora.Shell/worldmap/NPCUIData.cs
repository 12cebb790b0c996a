using Velmora.Engine;

/// <summary>One NPC's label: the text that alternates between hit points and time left, and the hit-point bar.</summary>
public sealed class NPCUIData
{
    public Text? progressTimeTxt;

    /// <summary>Its x scale is the hit-point fraction.</summary>
    public RectTransform? progressBar;

    /// <summary>The hit points as a percentage text, such as "12.35%".</summary>
    public string npcHPStr = string.Empty;
}
