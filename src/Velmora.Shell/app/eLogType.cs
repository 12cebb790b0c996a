/// <summary>Channel of a <see cref="Log"/> message; <see cref="Max"/> is the number of channels.</summary>
public enum eLogType
{
    Normal = 0,
    Resources = 1,
    Net = 2,
    Max = 3,
}
