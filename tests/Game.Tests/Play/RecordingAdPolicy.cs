using Engine.Core;
using Game.Flow;

namespace Game.Tests.Play;

/// <summary>Stands beside the controller on "MasterMind" and records what it is told.</summary>
public sealed class RecordingAdPolicy : Component, IGameAdPolicy
{
    public List<string> Calls { get; } = new();

    public void GameStarting() => Calls.Add(nameof(GameStarting));

    public void GameOver() => Calls.Add(nameof(GameOver));
}
