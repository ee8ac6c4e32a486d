/*
 * Builds the game scene's templates once and passes those that others need on as arguments. The
 * assignments therefore run in dependency order: shots and explosions, then the UFOs, then the
 * formation and the player, then the wave display. A property read before its own assignment is
 * still null, so moving a line up can hand null to another template.
 */
using Engine.Core;
using Game.Art;
using Game.Audio;

namespace Game.Scenes;

/// <summary>Every template of the game scene, wired to each other.</summary>
public sealed class GameTemplates
{
    public GameTemplates(GameArt art, GameSounds sounds)
    {
        PlayerShot = CombatTemplates.PlayerShot(art);
        EnemyShot = CombatTemplates.EnemyShot(art);
        Explosion = CombatTemplates.Explosion("Explosion", art, sounds, ship: 0);
        PlayerExplosion = CombatTemplates.Explosion("PlayerExplosion", art, sounds, ship: 1);
        // This name and the next, with "(Clone)" added, equal Tags.UfoClone and Tags.Ufo1Clone, so
        // change them together.
        UfoLeft = CombatTemplates.Ufo("UFO", 4, art, Explosion);
        UfoRight = CombatTemplates.Ufo("UFO (1)", 5, art, Explosion);
        Formation = FormationTemplate.Create(art, sounds, EnemyShot, Explosion, UfoLeft, UfoRight);
        Player = PlayerTemplate.Create(art, sounds, PlayerShot, PlayerExplosion);
        Shield = ShieldTemplate.Create(art);
        // miniReady instantiates this same Formation for the following wave.
        WaveDisplay = WaveDisplayTemplate.Create(art, Formation);
        Title = TitleTemplate.Create(art, sounds);
        Options = OptionsTemplate.Create(art);
    }

    public Template PlayerShot { get; }
    public Template EnemyShot { get; }
    public Template Explosion { get; }
    public Template PlayerExplosion { get; }
    public Template UfoLeft { get; }
    public Template UfoRight { get; }
    public Template Formation { get; }
    public Template Player { get; }
    public Template Shield { get; }
    public Template WaveDisplay { get; }
    public Template Title { get; }
    public Template Options { get; }
}
