namespace Engine.Platform;

/// <summary>Hands a web or store address to the system (its browser or store app).</summary>
public interface IUrlOpener
{
    /// <summary>False when the address is refused or could not be handed over.</summary>
    bool Open(string url);
}
