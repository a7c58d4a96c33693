namespace Engine;

/// <summary>What a camera does to the screen before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>Fill with <see cref="Camera.ClearColor"/> and clear depth.</summary>
    Color,

    /// <summary>Keep the colour of earlier cameras, clear depth only.</summary>
    DepthOnly,

    /// <summary>Draw over whatever is there.</summary>
    Nothing,
}
