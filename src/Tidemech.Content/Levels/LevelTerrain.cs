namespace Tidemech.Content.Levels;

/// <summary>What covers one map cell, whatever entity may stand on it.</summary>
public enum LevelTerrain : byte
{
    /// <summary>Open ground, walkable.</summary>
    Open,
    /// <summary>Road, walkable; vehicles stand and drive on it.</summary>
    Road,
    /// <summary>Water, passable only by swimming (the dolphin).</summary>
    Water,
    /// <summary>A building: a solid block filling the cell.</summary>
    Building,
    /// <summary>A tree: a solid obstacle.</summary>
    Tree,
    /// <summary>A rock: a solid obstacle.</summary>
    Rock,
}
