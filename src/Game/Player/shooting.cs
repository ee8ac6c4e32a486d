using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Game.Options;

namespace Game.Player;

/// <summary>
/// Fires the player's shot while a finger is on the screen: one every 0.4 seconds at most, while
/// no more than three of the player's shots are in flight. The player's shots are the opaque
/// white ones. Its clock counts tenths of a second.
/// </summary>
public sealed class shooting : Component
{
    /// <summary>Clock units between two shots: 0.4 seconds.</summary>
    public const float Reload = 4f;
    public const int MaxShotsBeforeFiring = 3;

    private static readonly Color PlayerShotColor = new(1f, 1f, 1f, 1f);

    public AudioClip? laser;
    public AudioSource? audio;
    public int numofShots;
    public float GameTime;
    public float theTime;

    /// <summary>The shots found this frame; stays null until the first touch on a touch device.</summary>
    public List<GameObject>? existingShots;

    public Template theShot = null!;

    protected override void Awake()
    {
        audio = GetComponent<AudioSource>();
        StoredVolume.Apply(Context.Store, audio);
    }

    protected override void Update()
    {
        GameTime += 10f * Time.DeltaTime;
        if (Input.TouchSupported)
        {
            numofShots = 0;
            if (Input.TouchCount == 0)
                return;
            existingShots ??= new List<GameObject>();
            existingShots.Clear();
            Scene.FindAllWithTag(Tags.Shot, existingShots);
            for (int i = 0; i < existingShots.Count; i++)
            {
                if (existingShots[i].GetComponent<SpriteRenderer>() is { } sprite && sprite.Color == PlayerShotColor)
                    numofShots++;
            }
            if (GameTime - theTime > Reload && numofShots <= MaxShotsBeforeFiring)
            {
                theTime = GameTime;
                Fire();
            }
        }
        else if (Input.GetKey("space") && existingShots is null)
        {
            // Without touch the list is never filled, so a held key fires on every frame.
            Fire();
        }
    }

    private void Fire()
    {
        var p = Transform.Position;
        Instantiate(theShot, new Vector3(p.X + 0.03f, p.Y + 0.07f, 0f), Transform.Rotation);
        if (audio is not null && laser is not null)
            audio.PlayOneShot(laser);
    }
}
