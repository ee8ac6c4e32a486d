using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Game.Combat;
using Game.Flow;
using Game.Options;

namespace Game.Formation;

/// <summary>
/// The invader formation: marches sideways in steps, turns and steps down at the edges, speeds
/// up as invaders die, plays the march beat, picks who fires, launches the UFOs and ends the game
/// when it has come down too far. Its invaders are its children and follow its position.
/// </summary>
public sealed class rowMind : Component
{
    /// <summary>Speeds at or below this count as frozen: no march beat, no step down, no fire.</summary>
    public const float FrozenSpeed = 0.009f;
    public const float Edge = 0.44f;
    public const float StepDown = 0.075f;
    public const float InvaderSize = 0.07f;

    /// <summary>How close to the lowest height a step down counts as reaching it: far above float rounding, far below a step.</summary>
    public const float LimitRounding = 0.001f;
    public static readonly Vector3 LeftUfoStart = new(-0.59f, 0.6f, 0f);
    public static readonly Vector3 RightUfoStart = new(0.45f, 0.6f, 0f);

    /// <summary>The lowest height the origin may reach, by the lowest surviving row.</summary>
    public static readonly float[] LowestHeight = { -0.8f, -0.9f, -1.0f, -1.1f };

    public List<GameObject> children = new();
    public AudioClip[] move = new AudioClip[2];
    public AudioSource? audio;
    public Template[] UFO = new Template[2];
    public GameObject? MM;
    public int childCnt;
    public float maxX;
    public float minX;
    public int minY;
    public float gameMin;
    public int minRange = 10;
    public int maxRange;
    public int counter = 1;
    public int invd;
    public bool shoot;
    public float speed = 0.01f;
    public bool send;
    public float GameTime;
    public float theTime;
    public int sound;
    public bool GameOver;
    public bool direction = true;

    protected override void Awake()
    {
        MM = Scene.Find(Tags.MasterMind);
        audio = GetComponent<AudioSource>();
        StoredVolume.Apply(Context.Store, audio);
    }

    protected override void FixedUpdate()
    {
        GameTime += 10f * Time.DeltaTime;
        var origin = Transform.Position;

        if (origin.Y <= gameMin)
        {
            if (GameOver)
                return;
            if (Scene.Find(Tags.PlayerClone) is not null)
            {
                speed = 0f;
                GameOver = true;
                MM?.GetComponent<buttons>()?.GameOver();
            }
        }
        if (GameOver)
            return;

        int count = Scene.CollectAlive(Tags.Ship, children);
        if (count != childCnt || shoot)
            Recount(origin.X);

        LaunchUfo();

        if (childCnt < 1)
            return;

        int divisor = childCnt < 6 ? 6 : speed > FrozenSpeed ? childCnt : 1;
        if (counter % divisor == 0)
            March();
        counter++;
    }

    private void Recount(float originX)
    {
        minY = 6;
        maxX = -1f;
        minX = 1f;
        minRange = 10;
        maxRange = 0;
        childCnt = children.Count;
        bool marching = speed > FrozenSpeed;
        for (int i = 0; i < children.Count; i++)
        {
            var invader = children[i];
            float d = invader.Transform.Position.X - originX;
            minX = MathF.Min(minX, d);
            maxX = MathF.Max(maxX, d + InvaderSize);
            // Only the invaders have rows and columns; anything else tagged "ship" just takes up room.
            if (invader.GetComponent<shipHit>() is not { } hit)
                continue;
            minY = Math.Min(minY, hit.rowNum);
            if (marching)
            {
                minRange = Math.Min(minRange, hit.columNum);
                maxRange = Math.Max(maxRange, hit.columNum);
            }
            if (minY is >= 0 and <= 3)
                gameMin = LowestHeight[minY];
        }

        if (shoot && GameTime > theTime && marching)
        {
            for (int i = 0; i < children.Count; i++)
            {
                int num = Context.Random.Next(minRange, maxRange + 1);
                var shooter = children[i].GetComponent<shipShoot>();
                if (shooter is not null && shooter.shooter(num))
                {
                    shoot = false;
                    theTime = GameTime + 5f;
                    break;
                }
            }
        }
    }

    private void LaunchUfo()
    {
        if (!send || Scene.Find(Tags.UfoClone) is not null || Scene.Find(Tags.Ufo1Clone) is not null)
            return;
        send = false;
        if (invd == 3)
            Instantiate(UFO[0], LeftUfoStart, Transform.Rotation);
        if (invd == 8)
            Instantiate(UFO[1], RightUfoStart, Transform.Rotation);
    }

    private void March()
    {
        shoot = true;
        bool marching = speed > FrozenSpeed;
        if (marching && audio is not null)
        {
            audio.Clip = move[sound % 2];
            audio.Pitch = sound % 4 < 2 ? 1f : 1.05f;
            audio.Play();
            sound++;
        }
        var p = Transform.Position;
        if (direction)
        {
            if (p.X + maxX >= Edge)
            {
                direction = false;
                StepDownIfMarching(ref p);
            }
            else
            {
                p.X += speed;
            }
        }
        else
        {
            if (p.X + minX <= -Edge)
            {
                direction = true;
                StepDownIfMarching(ref p);
            }
            else
            {
                p.X -= speed;
            }
        }
        Transform.Position = new Vector3(p.X, p.Y, 0f);
    }

    /// <summary>
    /// Where a step down from <paramref name="y"/> lands: one step lower, but never below the lowest
    /// height <paramref name="lowest"/>. The limits lie 0.1 apart like the rows, the steps are 0.075,
    /// so a whole step would take a formation whose bottom row is row 1 or 2 past its limit and that
    /// row below the ground line; the last step is then a shorter one onto the limit. A step that
    /// ends within float rounding of the limit lands on it exactly (0.1 - 12 x 0.075 is -0.79999995
    /// in floats), so the bottom check ends the game there and not one step further down.
    /// </summary>
    public static float StepDownTo(float y, float lowest)
    {
        float next = y - StepDown;
        return next <= lowest + LimitRounding ? MathF.Min(y, lowest) : next;
    }

    private void StepDownIfMarching(ref Vector3 p)
    {
        if (speed <= FrozenSpeed)
            return;
        p.Y = StepDownTo(p.Y, gameMin);
        send = true;
        invd++;
    }
}
