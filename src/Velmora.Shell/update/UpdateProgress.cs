/// <summary>Sizes of the running update in bytes; the properties give them in megabytes.</summary>
public sealed class UpdateProgress
{
    private const double BytesToMegabytes = 9.5367431640625e-7;

    /// <summary>Added to <see cref="curDownSize"/> wherever progress is shown; the flow only ever resets it.</summary>
    public double overDownSize;

    /// <summary>Bytes downloaded so far.</summary>
    public double curDownSize;

    /// <summary>Bytes to download.</summary>
    public double needDownSize;

    public double OverDownSize => overDownSize * BytesToMegabytes;

    public double CurDownSize => curDownSize * BytesToMegabytes;

    public double NeedDownSize => needDownSize * BytesToMegabytes;

    /// <summary>Share done, 1 when nothing is needed; not limited to 1.</summary>
    public double DownProgress => needDownSize == 0 ? 1 : (overDownSize + curDownSize) / needDownSize;

    public void Clear()
    {
        overDownSize = 0;
        curDownSize = 0;
        needDownSize = 0;
    }
}
