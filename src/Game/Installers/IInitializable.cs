namespace AnvilRider.Game.Installers;

/// <summary>Called once by the composition after its scope has been built.</summary>
public interface IInitializable
{
    void Initialize();
}
