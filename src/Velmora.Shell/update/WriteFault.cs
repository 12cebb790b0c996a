/// <summary>A write of the update flow that the disk refused: where, why, and whether it was for want of space.</summary>
public sealed record WriteFault(string Path, string Reason, bool OutOfSpace)
{
    /// <summary>The folder the file was to go to, as the player would look for it.</summary>
    public string Folder => System.IO.Path.GetDirectoryName(Path.TrimEnd('/', '\\')) ?? Path;
}
