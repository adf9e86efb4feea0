namespace Tolmar.Modules.Core;

/// <summary>The lifecycle of a service kept in the <see cref="ModuleManager"/>.</summary>
public interface IModule
{
    /// <summary>Called once right after the module has been stored in the registry.</summary>
    void OnRegister();

    /// <summary>Called by <see cref="ModuleManager.OnFinishLoading"/> when the game has finished loading.</summary>
    void OnGameInitialized();

    /// <summary>Called when the module is taken out of the registry; drop working state here.</summary>
    void Dispose();
}
