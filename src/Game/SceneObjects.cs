using Engine.Core;

namespace Game;

/// <summary>
/// How the game asks whether a scene object is still there. A destroyed object, or a reference
/// never set, counts as gone.
/// </summary>
public static class SceneObjects
{
    /// <summary>Set and not yet destroyed (a destroy asked for this frame still counts as there).</summary>
    public static bool Exists(this GameObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>
    /// Exists and no destroy is pending. Fixed steps use this: an object destroyed on an earlier
    /// fixed step of the same frame is gone for the following steps, as it would be had the frame
    /// ended between them.
    /// </summary>
    public static bool IsAlive(this GameObject? obj) => obj is not null && !obj.IsDestroyed && !DestroyPending(obj);

    /// <summary>Whether a destroy is pending for the object or for one of its ancestors (which takes it along).</summary>
    public static bool DestroyPending(GameObject obj)
    {
        for (GameObject? o = obj; o is not null; o = o.Parent)
        {
            if (o.IsDestroyPending)
                return true;
        }
        return false;
    }

    /// <summary>
    /// The earliest object of a tag that is alive in the sense of <see cref="IsAlive"/>, or null.
    /// <paramref name="scratch"/> is only used when the earliest one is on its way out.
    /// </summary>
    public static GameObject? FindAliveWithTag(this Scene scene, string tag, List<GameObject> scratch)
    {
        var first = scene.FindWithTag(tag);
        if (first is null || !DestroyPending(first))
            return first;
        return scene.CollectAlive(tag, scratch) > 0 ? scratch[0] : null;
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the live objects of a tag, leaving out
    /// those destroyed on an earlier fixed step of this frame. Allocates nothing once the list has grown.
    /// </summary>
    public static int CollectAlive(this Scene scene, string tag, List<GameObject> results)
    {
        results.Clear();
        scene.FindAllWithTag(tag, results);
        int kept = 0;
        for (int i = 0; i < results.Count; i++)
        {
            if (!DestroyPending(results[i]))
                results[kept++] = results[i];
        }
        results.RemoveRange(kept, results.Count - kept);
        return kept;
    }
}
