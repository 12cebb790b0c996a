namespace Res;

/// <summary>What the update flow decided for one file record.</summary>
public enum ResUpdateState
{
    Idle = 0,
    Delete = 1,
    FirstExtract = 2,
    NeedDown = 3,
    Normal = 4,
}
