namespace Engine;

/// <summary>Hands a checked web address to the system (a browser or store app).</summary>
public interface IUrlLauncher
{
    bool Launch(Uri address);
}
