/*
 * Checks where ModuleManager puts modules that are components and so need a GameObject to live on.
 * A module already placed in the scene is taken over; otherwise the component goes on a root
 * object named MODULES, which is reused if present and created if not. The scene registrations,
 * the engine and the module registry are shared state, so the constructor and Dispose both reset
 * them around each test.
 */
using Brambleton.Engine;
using Tolmar.Modules.Core;

namespace Brambleton.Tests.Foundation;

public sealed class ModuleManagerSceneTests : IDisposable
{
    public ModuleManagerSceneTests()
    {
        HeadlessRunner.ResetEngine();
        SceneManager.ClearRegistrations();
        ModuleManager.Reset();
    }

    public void Dispose()
    {
        ModuleManager.Reset();
        HeadlessRunner.ResetEngine();
        SceneManager.ClearRegistrations();
    }

    [Fact]
    public void ComponentModules_WithoutHost_CreateOneModulesObject_AndReuseIt()
    {
        SceneManager.Register("Boot", scene => { _ = new GameObject("Canvas"); });
        SceneManager.LoadScene("Boot");

        // The scene holds just a Canvas, so the first registration has to create the host and the
        // second has to find it; Assert.Single below fails if each made its own.
        HostedModule first = ModuleManager.RegisterModule<HostedModule>();
        OtherHostedModule second = ModuleManager.RegisterModule<OtherHostedModule>();

        GameObject host = Assert.Single(SceneManager.GetActiveScene().RootObjects, r => r.Name == "MODULES");
        Assert.Same(host, first.GameObject);
        Assert.Same(host, second.GameObject);
        Assert.Equal(1, first.Registered);
        Assert.Same(first, ModuleManager.GetModule<HostedModule>());
    }

    [Fact]
    public void ComponentModule_AlreadyInTheScene_IsTakenAsItIs()
    {
        HostedModule? placed = null;
        // The scene callback keeps the component it creates, so that the test can compare it with
        // what RegisterModule returns.
        SceneManager.Register("Loading", _ => placed = new GameObject("ConfigHolder").AddComponent<HostedModule>());
        SceneManager.LoadScene("Loading");

        HostedModule module = ModuleManager.RegisterModule<HostedModule>();

        Assert.Same(placed, module);
        Assert.Null(GameObject.Find("MODULES"));
    }

    [Fact]
    public void ComponentModule_UsesAnExistingHostRoot()
    {
        GameObject? host = null;
        SceneManager.Register("Game", _ => host = new GameObject("MODULES"));
        SceneManager.LoadScene("Game");

        HostedModule module = ModuleManager.RegisterModule<HostedModule>();

        Assert.Same(host, module.GameObject);
    }

    [Fact]
    public void ComponentModule_WithNoActiveScene_FindsTheHostByName()
    {
        // No scene is loaded here, so the second call can share the host only by finding the
        // object the first one made.
        HostedModule a = ModuleManager.RegisterModule<HostedModule>();
        OtherHostedModule b = ModuleManager.RegisterModule<OtherHostedModule>();

        Assert.Equal("MODULES", a.GameObject.Name);
        Assert.Same(a.GameObject, b.GameObject);
    }

    private class HostedModule : Behaviour, IModule
    {
        public int Registered { get; private set; }

        public void OnRegister() => Registered++;

        public void OnGameInitialized()
        {
        }

        public void Dispose()
        {
        }
    }

    private sealed class OtherHostedModule : HostedModule
    {
    }
}
