using Engine.Core;

namespace Game.Options;

/// <summary>Starts the music of its object's <see cref="checkNoise"/> when the object first shows (the title screen).</summary>
public sealed class PlayMusicOnShow : Component
{
    protected override void Start() => GetComponent<checkNoise>()?.PlayMusic();
}
