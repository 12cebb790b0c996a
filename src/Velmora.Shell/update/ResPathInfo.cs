/// <summary>One resource of a <see cref="ResourcePathConfig"/>: its name and the indexes of its folder and bundle name.</summary>
public sealed class ResPathInfo
{
    public string resName { get; set; } = string.Empty;

    public int resPathIndex { get; set; }

    public int resAbNameIndex { get; set; }

    public string resPath { get; set; } = string.Empty;
}
