namespace Game.Flow;

/// <summary>
/// What the game-flow controller tells the game's ad policy, when one sits beside it on
/// "MasterMind": a game is starting, or the title is back after a game lost on the last ship.
/// </summary>
public interface IGameAdPolicy
{
    void GameStarting();

    void GameOver();
}
