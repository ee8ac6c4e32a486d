namespace Invaders.Game.Attract;

/// <summary>Names of the form prefix + "(" + index + ")", built once per index so that finding them every step allocates nothing.</summary>
public sealed class IndexedNames
{
    private readonly string prefix;
    private string[] names = Array.Empty<string>();

    public IndexedNames(string prefix) => this.prefix = prefix;

    public string this[int index]
    {
        get
        {
            if (index >= names.Length)
            {
                var grown = new string[Math.Max(index + 1, names.Length * 2)];
                names.CopyTo(grown, 0);
                for (int i = names.Length; i < grown.Length; i++)
                    grown[i] = prefix + "(" + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")";
                names = grown;
            }
            return names[index];
        }
    }
}
