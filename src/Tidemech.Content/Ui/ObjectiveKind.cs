namespace Tidemech.Content.Ui;

/// <summary>What an objective is, which picks its mark's shape and colour.</summary>
public enum ObjectiveKind : byte
{
    /// <summary>An enemy soldier to kill.</summary>
    Soldier,
    /// <summary>A target vehicle to destroy.</summary>
    TargetVehicle,
    /// <summary>A place to reach.</summary>
    Destination,
}
