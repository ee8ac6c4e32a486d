using System.Numerics;
using Engine.Core;
using Game.Flow;
using Game.Waves;

namespace Game.Combat;

/// <summary>
/// The box hit test of an invader, a UFO or a shield block against the shots. A kill leaves an
/// explosion, scores by row and lights the invader's little ship on the wave display; shield
/// blocks just vanish, whoever's shot hits them, and invaders marching into them eat them.
/// The UFOs also fly with it.
/// </summary>
public sealed class shipHit : Component
{
    public const float UfoStep = 0.0075f;
    public const float UfoRightLimit = 0.45f;
    public const float UfoLeftLimit = -0.59f;

    /// <summary>Points for a kill, by row: the four invader rows from the bottom, then the two UFOs.</summary>
    public static readonly int[] Points = { 100, 150, 200, 250, 500, 500 };

    private static readonly string[] RowTags = { "mini1", "mini2", "mini3", "mini4", "mini5", "mini6" };

    public int width = 1;
    public float size = 0.07f;
    public int rowNum;
    public int columNum;
    public bool ignore;
    public List<GameObject> shots = new();
    public GameObject? MM;
    public GameObject? turn;
    public Template? Booom;
    public string dest = "";

    private readonly List<GameObject> ships = new();
    private scoreKeep? score;
    private bool isShield;
    private ShipRoster? roster;

    protected override void Awake()
    {
        MM = Scene.Find(Tags.MasterMind);
        score = MM?.GetComponent<scoreKeep>();
        dest = rowNum >= 0 && rowNum < RowTags.Length ? RowTags[rowNum] : "mini" + (rowNum + 1);
        isShield = GameObject.Tag == Tags.Shields;
        if (isShield)
            roster = GameObject.Parent?.GetComponent<ShipRoster>();
    }

    protected override void FixedUpdate()
    {
        // Hit on an earlier fixed step of this frame: already gone.
        if (GameObject.IsDestroyPending)
            return;

        var p = Transform.Position;
        if (rowNum > 3)
        {
            if (p.X > UfoRightLimit || p.X < UfoLeftLimit)
                Destroy(GameObject);
        }
        else if (Scene.FindWithTag(dest) is { } row)
        {
            turn = row;
        }

        if (rowNum == 4 || rowNum == 5)
        {
            p = new Vector3(rowNum == 4 ? p.X + UfoStep : p.X - UfoStep, p.Y, 0f);
            Transform.Position = p;
        }

        TestShots(p);

        if (isShield)
            TestInvaders(p);
    }

    private void TestShots(Vector3 p)
    {
        shots.Clear();
        Scene.FindAllWithTag(Tags.Shot, shots);
        float w = size * width, h = size;
        for (int i = 0; i < shots.Count; i++)
        {
            var shot = shots[i];
            if (!ShotBox.Hits(shot.Transform.Position, p, w, h))
                continue;
            var script = shot.GetComponent<shotScript>();
            if (script is null || !script.CanHit || !(script.id == 0 || ignore))
                continue;
            script.Spend();
            if (!ignore)
                Kill(p);
            Destroy(GameObject);
        }
    }

    private void Kill(Vector3 p)
    {
        if (Booom is not null)
            Instantiate(Booom, new Vector3(p.X, p.Y, p.Z + 0.01f), Transform.Rotation);
        if (score is not null && rowNum >= 0 && rowNum < Points.Length)
            score.score += Points[rowNum];
        // Between waves the display row may not be there yet; the kill still counts.
        if (rowNum <= 3 && turn.Exists())
            turn!.GetComponent<miniSet>()?.LightUp(columNum);
    }

    private void TestInvaders(Vector3 p)
    {
        if (!turn.Exists())
            return;
        var list = ships;
        if (roster is { IsActiveAndEnabled: true })
        {
            // No invader's box (0.07 square from its position) comes near this block.
            if (roster.MaxY + 0.07f <= p.Y || roster.MinY >= p.Y + size || roster.MaxX + 0.07f <= p.X || roster.MinX >= p.X + size)
                return;
            list = roster.Ships;
        }
        else
        {
            Scene.CollectAlive(Tags.Ship, ships);
        }
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i].Transform.Position;
            if (s.Y + 0.07f > p.Y && s.Y < p.Y + size && s.X + 0.07f > p.X && s.X < p.X + size)
            {
                Destroy(GameObject);
                return;
            }
        }
    }
}
