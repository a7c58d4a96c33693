namespace LocalServer.Lobby.Account;

/// <summary>One decal on a vehicle: the decal item and its placement.</summary>
public sealed class DecalState
{
    public int SerialNo { get; set; }
    public bool Reverse { get; set; }
    public float Rotation { get; set; }
    public float Scale { get; set; }
    public float[] Position { get; set; } = new float[3];
    public float[] Angle { get; set; } = new float[3];
}
