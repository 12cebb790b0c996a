namespace Velmora.Engine;

/// <summary>Mouse buttons as the event system reports them (values are the input's button numbers).</summary>
public enum PointerButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}
