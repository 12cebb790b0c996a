/// <summary>One row of "FrameAnimationConfig.csv": the bundle and object template of an animated map object.</summary>
public sealed class AnimationData
{
    public int animationID;
    public string templateName = string.Empty;
    public string boundleName = string.Empty;
}
