namespace Game.Attract;

/// <summary>
/// Names of the form prefix + "(" + index + ")", made once for the first indexes so that finding
/// them every step allocates nothing. Read-only after construction, so it may be shared freely.
/// </summary>
public sealed class IndexedNames
{
    private const int Kept = 32;

    private readonly string prefix;
    private readonly string[] names = new string[Kept];

    public IndexedNames(string prefix)
    {
        this.prefix = prefix;
        for (int i = 0; i < Kept; i++)
            names[i] = Make(i);
    }

    public string this[int index] => index < Kept ? names[index] : Make(index);

    private string Make(int index) => prefix + "(" + index.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")";
}
