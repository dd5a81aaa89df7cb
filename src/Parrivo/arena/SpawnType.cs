namespace Parrivo;

/// <summary>How the cannon spawner picks where a cannon stands.</summary>
public enum SpawnType
{
    /// <summary>On a circle around the world origin, facing the spawn origin.</summary>
    Circle = 0,

    /// <summary>On a free lattice point of the arena grid, facing the nearest point of the playing field.</summary>
    Grid = 1,
}
