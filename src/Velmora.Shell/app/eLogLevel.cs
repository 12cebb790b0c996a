/// <summary>Severity of a <see cref="Log"/> message; <see cref="Max"/> is a bound, never a level.</summary>
public enum eLogLevel
{
    Verbose = 0,
    Debug = 1,
    Info = 2,
    Warning = 3,
    Error = 4,
    Critical = 5,
    Exception = 6,
    Max = 7,
}
