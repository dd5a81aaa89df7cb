namespace Vantaworks;

/// <summary>State of the running game. <see cref="Win"/> and <see cref="Lose"/> are final until another state is set.</summary>
public enum GameState
{
    Play = 0,
    Pause = 1,
    Wait = 2,
    Stop = 3,
    Win = 4,
    Lose = 5,
}
