using Engine.Core;
using Game.Flow;

namespace Game.Waves;

/// <summary>
/// The root of the wave display. Once every row is lit it stays ready until a little ship calls
/// <see cref="spawnNew"/>, which brings on the next formation and removes the display.
/// </summary>
public sealed class miniReady : Component
{
    private static readonly string[] RowTags = { "mini1", "mini2", "mini3", "mini4" };

    public List<GameObject> row = new();
    public List<GameObject> row1 = new();
    public List<GameObject> row2 = new();
    public List<GameObject> row3 = new();
    public bool ready;
    public Template Invader = null!;

    protected override void FixedUpdate()
    {
        if (ready)
            return;
        ready = RowsReady(row, RowTags[0]) & RowsReady(row1, RowTags[1]) & RowsReady(row2, RowTags[2]) & RowsReady(row3, RowTags[3]);
    }

    /// <summary>Spawns the next formation if none exists and removes this display; always clears <see cref="ready"/>.</summary>
    public void spawnNew()
    {
        if (Scene.FindWithTag(Tags.Move) is null)
        {
            Instantiate(Invader, buttons.FormationStart, Transform.Rotation);
            Destroy(GameObject);
        }
        ready = false;
    }

    private bool RowsReady(List<GameObject> rows, string tag)
    {
        rows.Clear();
        Scene.FindAllWithTag(tag, rows);
        for (int i = 0; i < rows.Count; i++)
        {
            if (rows[i].GetComponent<miniSet>() is not { ready: true })
                return false;
        }
        return true;
    }
}
