namespace AdServer.Faults;

/// <summary>Holds the fault in force; read by every request, replaced at run time by tests.</summary>
internal sealed class FaultSwitch(AdServerFaults initial)
{
    private volatile AdServerFaults current = initial;

    public AdServerFaults Current
    {
        get => current;
        set => current = value ?? throw new ArgumentNullException(nameof(value));
    }
}
