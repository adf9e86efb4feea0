using System.Runtime.CompilerServices;
using Brambleton.Engine;

namespace Brambleton.Tests.Engine;

public sealed class ResourcesTests : IDisposable
{
    public ResourcesTests() => HeadlessRunner.ResetEngine();

    public void Dispose() => HeadlessRunner.ResetEngine();

    /// <summary>Pictures are held by what shows them, not by the cache: the loading screen's go once it is gone,
    /// and one asked for again is read again. Texts stay cached.</summary>
    [Fact]
    public void APicture_StaysWhileSomethingHoldsIt_AndIsReadAgainOnceNothingDoes()
    {
        var held = Resources.Load<Sprite>("UI/panel");
        Assert.NotNull(held);
        var gone = LoadAndLetGo("UI/grass");
        var sheet = Resources.Load<TextAsset>("Configs/Enclosures");

        Resources.UnloadUnused();

        Assert.False(gone.IsAlive);
        Assert.NotNull(Resources.Load<Sprite>("UI/grass"));
        Assert.Same(held, Resources.Load<Sprite>("UI/panel"));
        Assert.Same(sheet, Resources.Load<TextAsset>("Configs/Enclosures"));
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference LoadAndLetGo(string path)
    {
        var sprite = Resources.Load<Sprite>(path);
        Assert.NotNull(sprite);
        return new WeakReference(sprite);
    }
}
