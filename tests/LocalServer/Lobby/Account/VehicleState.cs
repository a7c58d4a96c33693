namespace LocalServer.Lobby.Account;

/// <summary>One vehicle of a garage.</summary>
public sealed class VehicleState
{
    public int Paint { get; set; }
    public int NumberPlate { get; set; }
    public int Wrapping { get; set; }
    public int Flag { get; set; }
    public int[] Accessories { get; set; } = [];
    public List<DecalState> Decals { get; set; } = [];
    public int Exp { get; set; }
    public int Level { get; set; }
    public int TuningPoint { get; set; }

    /// <summary>Step count per stat, at the index of its stat kind (0 to 4).</summary>
    public int[] StatTunings { get; set; } = new int[5];

    /// <summary>Ability group serial to its count.</summary>
    public Dictionary<int, int> Abilities { get; set; } = [];
    public DateTime Expire { get; set; } = DateTime.MaxValue;
}
