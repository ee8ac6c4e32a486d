using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Game.Options;

namespace Game.Combat;

/// <summary>
/// The explosion a hit leaves: frame 0 for a tenth of a second, its sound, frames 1 and 2 for a
/// twentieth each, then it removes itself. Its clock counts tenths of a second.
/// </summary>
public sealed class boom : Component
{
    public AudioClip[] laser = new AudioClip[2];
    public AudioSource? audio;
    public int ship;
    public Sprite[] explosion = new Sprite[3];
    public int y;
    public bool autoDestruct;
    public float GameTime;
    public float animationTime = 1f;

    private SpriteRenderer? picture;

    protected override void Awake()
    {
        audio = GetComponent<AudioSource>();
        picture = GetComponent<SpriteRenderer>();
        StoredVolume.Apply(Context.Store, audio);
    }

    protected override void FixedUpdate()
    {
        GameTime += 10f * Time.DeltaTime;
        switch (y % 3)
        {
            case 2:
                Show(explosion[2]);
                autoDestruct = true;
                break;
            case 1:
                Show(explosion[1]);
                break;
            default:
                if (autoDestruct)
                    Destroy(GameObject);
                Show(explosion[0]);
                break;
        }
        if (GameTime > animationTime)
        {
            // One-shot, so the sound outlives the explosion's short life.
            if (y == 0 && audio is not null && laser[ship] is { } clip)
                audio.PlayOneShot(clip);
            y++;
            animationTime = GameTime + 0.5f;
        }
    }

    private void Show(Sprite frame)
    {
        if (picture is not null)
            picture.Sprite = frame;
    }
}
