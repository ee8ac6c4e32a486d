namespace AdServer.Tests.Support;

/// <summary>A test that mounts a small tmpfs of its own to fill it (<see cref="SmallDisk"/>): it needs root; skipped with the reason otherwise.</summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    public override string? Skip
    {
        get => base.Skip ?? SmallDisk.MissingReason();
        set => base.Skip = value;
    }
}
