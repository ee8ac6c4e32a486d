using Engine.Core;

namespace Game.Waves;

/// <summary>One row of the wave display: lights the little ship of a killed invader and knows when the whole row is lit.</summary>
public sealed class miniSet : Component
{
    public List<GameObject> miniShip = new();
    public string nom = "";
    public bool ready;

    private readonly List<GameObject> lookup = new();

    protected override void Awake() => nom = GameObject.Tag + "Ship";

    /// <summary>Starts the fade-in of the little ship standing for column <paramref name="turnOn"/>.</summary>
    public void LightUp(int turnOn)
    {
        lookup.Clear();
        Scene.FindAllWithTag(nom, lookup);
        for (int i = 0; i < lookup.Count; i++)
        {
            if (lookup[i].GetComponent<miniShipColor>() is { } ship && ship.num == turnOn)
                ship.turnedOn = true;
        }
    }

    protected override void FixedUpdate()
    {
        miniShip.Clear();
        Scene.FindAllWithTag(nom, miniShip);
        bool all = true;
        for (int i = 0; i < miniShip.Count && all; i++)
            all = miniShip[i].GetComponent<miniShipColor>() is { ready: true };
        ready = all;
    }
}
