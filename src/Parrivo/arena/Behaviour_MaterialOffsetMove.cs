namespace Parrivo;

/// <summary>The game's texture scroll: the framework's, under the game's own name.</summary>
public class Behaviour_MaterialOffsetMove : Vantaworks.Behaviour_MaterialOffsetMove
{
}
