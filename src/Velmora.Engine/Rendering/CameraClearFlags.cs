namespace Velmora.Engine;

/// <summary>What a camera does to the screen before drawing its objects.</summary>
public enum CameraClearFlags
{
    /// <summary>Fills the screen with the background colour.</summary>
    SolidColor,

    /// <summary>Draws over what earlier cameras drew.</summary>
    Nothing,
}
