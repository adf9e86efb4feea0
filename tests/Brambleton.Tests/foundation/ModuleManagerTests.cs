/*
 * Checks the life of a module in ModuleManager: registration under a type key, lookup, the end of
 * loading and disposal, along with the filter and format of ModuleLogger. RecordingModule notes
 * each callback in a static list, and the tests compare that list to prove which callbacks ran and
 * in what order. LogCapture collects the warnings that stand in for exceptions when a registration
 * is refused or fails. Registry, log level and call list outlive a single test, so they are reset
 * around each one.
 */
using Brambleton.Engine;
using Tolmar.Modules.Core;

namespace Brambleton.Tests.Foundation;

public interface ITestConfigModule : IModule
{
}

public sealed class ModuleManagerTests : IDisposable
{
    /// <summary>
    /// The field initializer subscribes before the constructor body runs, so lines logged during
    /// the reset would count as well.
    /// </summary>
    private readonly LogCapture _log = new();

    public ModuleManagerTests()
    {
        ModuleManager.Reset();
        ModuleLogger.LogLevel = ModuleLogger.DefaultLogLevel;
        // Cleared after ModuleManager.Reset, so that no callback from a leftover module can slip
        // into the new test's list.
        RecordingModule.Calls.Clear();
    }

    public void Dispose()
    {
        // Recording stops before the reset, which keeps teardown out of the captured lines.
        _log.Dispose();
        ModuleManager.Reset();
        ModuleLogger.LogLevel = ModuleLogger.DefaultLogLevel;
    }

    /// <summary>
    /// A module may rely on those registered before it, and reverse disposal keeps them alive until
    /// it is gone: A, B in, then B, A out.
    /// </summary>
    [Fact]
    public void UnregisterAll_DisposesInReverseRegistrationOrder_AndEmptiesRegistry()
    {
        var a = new RecordingModule("A");
        var b = new OtherModule("B");
        ModuleManager.RegisterModule<ITestConfigModule>(a);
        ModuleManager.RegisterModule<OtherModule>(b);

        ModuleManager.UnregisterAllModules();

        Assert.Equal(new[] { "A.OnRegister", "B.OnRegister", "B.Dispose", "A.Dispose" }, RecordingModule.Calls);
        Assert.Empty(ModuleManager.Modules);
        Assert.Null(ModuleManager.GetModule<ITestConfigModule>());
    }

    [Fact]
    public void SameInstanceTwiceUnderOneKey_RegistersOnce_AndWarnsOnce()
    {
        var a = new RecordingModule("A");

        Assert.Same(a, ModuleManager.RegisterModule<ITestConfigModule>(a));
        Assert.Same(a, ModuleManager.RegisterModule<ITestConfigModule>(a));

        Assert.Equal(new[] { "A.OnRegister" }, RecordingModule.Calls);
        string warning = Assert.Single(_log.Messages(LogSeverity.Warning));
        Assert.StartsWith("Module cannot be registered! ", warning);
    }

    /// <summary>
    /// The refused caller gets its own instance back, not the stored one, so a returned module is
    /// no proof of registration; only GetModule tells. B.OnRegister must not run, since B never
    /// enters the registry.
    /// </summary>
    [Fact]
    public void SecondModuleUnderTakenKey_KeepsFirst_AndReturnsSecondUnchanged()
    {
        var a = new RecordingModule("A");
        var b = new RecordingModule("B");
        ModuleManager.RegisterModule<ITestConfigModule>(a);

        Assert.Same(b, ModuleManager.RegisterModule<ITestConfigModule>(b));

        Assert.Same(a, ModuleManager.GetModule<ITestConfigModule>());
        Assert.DoesNotContain("B.OnRegister", RecordingModule.Calls);
    }

    /// <summary>
    /// The key is the type argument, not the class of the instance: a RecordingModule stored under
    /// ITestConfigModule is not found as RecordingModule. The failed lookup is silent, unlike a
    /// failed registration.
    /// </summary>
    [Fact]
    public void ModuleIsFoundOnlyUnderItsRegistrationKey()
    {
        var a = new RecordingModule("A");
        ModuleManager.RegisterModule<ITestConfigModule>(a);

        Assert.Same(a, ModuleManager.GetModule<ITestConfigModule>());
        Assert.Null(ModuleManager.GetModule<RecordingModule>());
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void AbsentModule_WarnsAndReturnsNothing_WithoutBlockingTheKey()
    {
        Assert.Null(ModuleManager.RegisterModule<ITestConfigModule>(null!));

        Assert.StartsWith("Module cannot be registered! ", Assert.Single(_log.Messages(LogSeverity.Warning)));
        Assert.Null(ModuleManager.GetModule<ITestConfigModule>());

        // The refused entry must neither block a later registration nor break the walk.
        var a = new RecordingModule("A");
        ModuleManager.RegisterModule<ITestConfigModule>(a);
        Assert.Same(a, ModuleManager.GetModule<ITestConfigModule>());
        ModuleManager.UnregisterAllModules();
        Assert.Equal(new[] { "A.OnRegister", "A.Dispose" }, RecordingModule.Calls);
    }

    /// <summary>
    /// The exception from OnRegister does not reach the caller; its message ends up in the warning,
    /// and the module can still be looked up afterwards.
    /// </summary>
    [Fact]
    public void FailingOnRegister_Warns_ButKeepsTheModuleStored()
    {
        var failing = new RecordingModule("F") { FailOnRegister = true };

        Assert.Same(failing, ModuleManager.RegisterModule<ITestConfigModule>(failing));

        Assert.Contains(_log.Messages(LogSeverity.Warning), w => w.StartsWith("Module cannot be registered! ", StringComparison.Ordinal) && w.Contains("boom"));
        Assert.Same(failing, ModuleManager.GetModule<ITestConfigModule>());
    }

    [Fact]
    public void RegisterWithoutInstance_CreatesPlainClassOnce_ThenWarnsAndReturnsTheSame()
    {
        // With no instance passed, the manager builds the module through its parameterless
        // constructor, which explains the name Other in the call list.
        OtherModule first = ModuleManager.RegisterModule<OtherModule>();
        OtherModule second = ModuleManager.RegisterModule<OtherModule>();

        Assert.Same(first, second);
        Assert.Equal(new[] { "Other.OnRegister" }, RecordingModule.Calls);
        Assert.Equal(new[] { "[Modules] - Module OtherModule already registered!" }, _log.Messages(LogSeverity.Warning));
    }

    /// <summary>
    /// The second UnregisterModule finds nothing and must pass quietly, without another Dispose.
    /// Disposal does not bar an instance from coming back: registering it again runs OnRegister a
    /// second time.
    /// </summary>
    [Fact]
    public void Unregister_DisposesAndRemoves_AndReRegisterRunsBothAgain()
    {
        var a = new RecordingModule("A");
        ModuleManager.RegisterModule<ITestConfigModule>(a);

        ModuleManager.UnregisterModule<ITestConfigModule>();
        ModuleManager.UnregisterModule<ITestConfigModule>();
        ModuleManager.RegisterModule<ITestConfigModule>(a);

        Assert.Equal(new[] { "A.OnRegister", "A.Dispose", "A.OnRegister" }, RecordingModule.Calls);
        Assert.Same(a, ModuleManager.GetModule<ITestConfigModule>());
    }

    /// <summary>
    /// B is registered first although A comes first by name, so sorting by name would not pass.
    /// </summary>
    [Fact]
    public void OnFinishLoading_CallsGameInitializedInRegistrationOrder()
    {
        ModuleManager.RegisterModule<OtherModule>(new OtherModule("B"));
        ModuleManager.RegisterModule<ITestConfigModule>(new RecordingModule("A"));

        ModuleManager.OnFinishLoading();

        Assert.Equal(new[] { "B.OnRegister", "A.OnRegister", "B.OnGameInitialized", "A.OnGameInitialized" }, RecordingModule.Calls);
    }

    [Theory]
    [InlineData(0, false, false, false)]
    [InlineData(1, false, false, true)]
    [InlineData(2, false, true, true)]
    [InlineData(3, true, true, true)]
    public void LogLevel_FiltersBySeverity(int level, bool info, bool warning, bool error)
    {
        ModuleLogger.LogLevel = level;
        var module = new RecordingModule("A");

        ModuleLogger.Log(module, "i");
        ModuleLogger.LogWarning(module, "w");
        ModuleLogger.LogError(module, "e");

        Assert.Equal(info, _log.Messages(LogSeverity.Info).Any());
        Assert.Equal(warning, _log.Messages(LogSeverity.Warning).Any());
        Assert.Equal(error, _log.Messages(LogSeverity.Error).Any());
    }

    [Fact]
    public void LogLines_HaveTheExactTaggedFormat_WithTheRuntimeClassName()
    {
        // Declared as the interface on purpose: the tag in the expected lines must come from the
        // runtime class, not from the static type.
        ITestConfigModule module = new RecordingModule("A");

        ModuleLogger.Log(module, "Loaded 50 sheets");
        ModuleLogger.LogWarning(module, "w");
        ModuleLogger.LogError(module, "e");

        Assert.Equal(
            new[]
            {
                (LogSeverity.Info, "<color=#ffee11><b> [RecordingModule] </b></color> - <i>\"Loaded 50 sheets\"</i>"),
                (LogSeverity.Warning, "<color=#ffa500><b> [RecordingModule] </b></color> - <i>\"w\"</i>"),
                (LogSeverity.Error, "<color=#f23452><b> [RecordingModule] </b></color> - <i>\"e\"</i>"),
            },
            _log.Lines);
    }

    private class RecordingModule : ITestConfigModule
    {
        /// <summary>
        /// Static, so that modules of both classes write to one list and their relative order
        /// shows. OtherModule inherits this same list, and it has to be cleared before each test.
        /// </summary>
        public static readonly List<string> Calls = new();

        private readonly string _name;

        public RecordingModule() : this("?")
        {
        }

        public RecordingModule(string name) => _name = name;

        public bool FailOnRegister { get; init; }

        public void OnRegister()
        {
            // Noted before the throw, so a failing registration still leaves its trace in Calls.
            Calls.Add(_name + ".OnRegister");
            if (FailOnRegister)
            {
                throw new InvalidOperationException("boom");
            }
        }

        public void OnGameInitialized() => Calls.Add(_name + ".OnGameInitialized");

        public void Dispose() => Calls.Add(_name + ".Dispose");
    }

    private sealed class OtherModule : RecordingModule
    {
        /// <summary>
        /// The fixed name marks instances the manager created itself; tests that build their own
        /// pass a name.
        /// </summary>
        public OtherModule() : base("Other")
        {
        }

        public OtherModule(string name) : base(name)
        {
        }
    }
}
