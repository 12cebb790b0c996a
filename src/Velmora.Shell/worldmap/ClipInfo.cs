/// <summary>A named animation of a <see cref="SpriteFrameAnimation"/>: its atlas, frame prefix, time mode, frame count and frame time.</summary>
[Serializable]
public sealed class ClipInfo
{
    public string Name = string.Empty;
    public string AtlasTag = string.Empty;
    public string PrefixName = string.Empty;
    public int AnimationMode = 2;
    public int FrameCount = 1;
    public int Interval = 80;
}
