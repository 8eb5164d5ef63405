namespace Engine;

/// <summary>What a camera clears before drawing.</summary>
public enum CameraClearFlags
{
    /// <summary>Clears to the background colour.</summary>
    SolidColor = 0,

    /// <summary>Keeps the colours (only depth is reset): draws over what is there.</summary>
    Depth = 1,

    /// <summary>Clears nothing.</summary>
    Nothing = 2,
}
