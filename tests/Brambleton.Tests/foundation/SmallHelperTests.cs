/*
 * Checks the small helpers for numbers, curves, colours, versions, vectors, lists, arrays, network
 * and app store, plus shuffling with the engine's random generator. Most tests are independent
 * calls with hand-worked results. A few replace static settings, namely the app version, the
 * shared generator and the device model, which SmallHelperTests saves on construction and restores
 * in Dispose. The network tests stay on the loopback address, with a tiny server run by the test
 * itself.
 */
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Brambleton.Engine;
using Tolmar.Core.Helper;
using Tolmar.Extensions;
using Tolmar.Helper;
using Tolmar.TolmarCode.Networking;

namespace Brambleton.Tests.Foundation;

public sealed class SmallHelperTests : IDisposable
{
    /// <summary>
    /// These three fields are filled before the test body runs, so they hold the values from before
    /// any change.
    /// </summary>
    private readonly string _version = Application.Version;
    private readonly RandomSource _random = ListExtensions.RandomGen;
    private readonly Func<string> _model = OsAndStoreHelper.DeviceModel;

    public void Dispose()
    {
        Application.Version = _version;
        ListExtensions.RandomGen = _random;
        OsAndStoreHelper.DeviceModel = _model;
    }

    /// <summary>
    /// The cases fit two steps: round to a whole number, then go up to the next multiple. So 11.6
    /// becomes 12 and then 15, but 10.2 becomes 10 and stays there. Up means towards positive
    /// infinity, so -11.6 gives -10, and a step of 0 leaves just the rounding.
    /// </summary>
    [Theory]
    [InlineData(11.6f, 5, 15)]
    [InlineData(12.5f, 5, 15)]
    [InlineData(13.5f, 5, 15)]
    [InlineData(10.0f, 5, 10)]
    [InlineData(10.2f, 5, 10)]
    [InlineData(0f, 5, 0)]
    [InlineData(0.4f, 10, 0)]
    [InlineData(1f, 10, 10)]
    [InlineData(99.5f, 100, 100)]
    [InlineData(-11.6f, 5, -10)]
    [InlineData(-10f, 5, -10)]
    [InlineData(7.2f, 0, 7)]
    public void RoundToNextNumberStep(float value, int step, int expected)
    {
        Assert.Equal(expected, value.RoundToNextNumberStep(step));
    }

    /// <summary>
    /// Negative numbers count by their 32-bit two's complement pattern: -1 has all bits set,
    /// int.MinValue just the sign bit.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(-1, 32)]
    [InlineData(1, 1)]
    [InlineData(0b1011, 3)]
    [InlineData(int.MaxValue, 31)]
    [InlineData(int.MinValue, 1)]
    public void CountBits(int value, int expected)
    {
        Assert.Equal(expected, value.CountBits());
    }

    /// <summary>
    /// The parabola is 1 at both ends and 0 in the middle, which fits (2x - 1) squared.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f)]
    [InlineData(0.5f, 0.25f, 0.125f, 0f)]
    [InlineData(1f, 1f, 1f, 1f)]
    public void Curves_SquaredCubicParabola(float x, float squared, float cubic, float parabola)
    {
        Assert.Equal(squared, AnimationCurveHelper.Squared(x), 5);
        Assert.Equal(cubic, AnimationCurveHelper.Cubic(x), 5);
        Assert.Equal(parabola, AnimationCurveHelper.Parabola(x), 5);
    }

    [Fact]
    public void ExponentialCurve_RunsFrom0To1_EvenForAStrengthBelowOne()
    {
        Assert.Equal(0f, AnimationCurveHelper.Exponential(0f, 10f), 5);
        Assert.Equal(1f, AnimationCurveHelper.Exponential(1f, 10f), 5);
        // Follows (s^x - 1) / (s - 1): for s = 10 and x = 0.5 that is (3.162 - 1) / 9, about 0.24.
        Assert.Equal((MathF.Sqrt(10f) - 1f) / 9f, AnimationCurveHelper.Exponential(0.5f, 10f), 5);
        Assert.Equal(1f, AnimationCurveHelper.Exponential(1f, 0.5f), 2);
        // At strength 1 the plain formula would divide zero by zero, so the result is only
        // required to be finite.
        Assert.True(float.IsFinite(AnimationCurveHelper.Exponential(0.5f, 1f)));
    }

    [Fact]
    public void Colours_SaturationChannelsAndHex()
    {
        var c = new Color(1f, 0.5f, 0f, 0.25f);

        // Channels are scaled to 255 and rounded: 0.5 gives 127.5, hence 80 in hex, and the alpha
        // of 0.25 gives 63.75, hence 40.
        Assert.Equal("FF8000", c.Hex());
        Assert.Equal("FF800040", c.HexRGBA());
        Assert.Equal(new Color(0.2f, 0.5f, 0f, 0.25f), c.SetR(0.2f));
        Assert.Equal(new Color(1f, 0.5f, 0f, 1f), c.SetA(1f));

        Color grey = c.ChangeSaturation(0f);
        // At saturation 0 each channel becomes this brightness, the root of the weighted squares,
        // about 0.668; the blue term is left out because blue is 0. Alpha comes back as 1 in both
        // calls, although c has 0.25.
        float p = MathF.Sqrt((0.299f * 1f) + (0.587f * 0.25f));
        Assert.Equal(new Color(p, p, p, 1f), grey);
        Assert.Equal(new Color(1f, 0.5f, 0f, 1f), c.ChangeSaturation(1f));
    }

    /// <summary>
    /// Missing parts count as 0, so "2" gives release "2.0". Text that holds no numbers gives 0 for
    /// each part but is itself returned as the release.
    /// </summary>
    [Theory]
    [InlineData("1.4.17", 1, 4, 17, "1.4")]
    [InlineData("0.1.0", 0, 1, 0, "0.1")]
    [InlineData("2", 2, 0, 0, "2.0")]
    [InlineData("x.y", 0, 0, 0, "x.y")]
    public void GameVersion_SplitsTheAppVersion(string version, int major, int minor, int build, string release)
    {
        Application.Version = version;

        Assert.Equal(major, GameVersionUtilities.GetMajorRelease());
        Assert.Equal(minor, GameVersionUtilities.GetMinorRelease());
        Assert.Equal(build, GameVersionUtilities.GetCurrentBuildNumber());
        Assert.Equal(release, GameVersionUtilities.GetGameRelease());
    }

    [Fact]
    public void Vectors()
    {
        var v = new Vector3(1, 2, 3);

        Assert.Equal(new Vector2(1, 2), v.xy());
        Assert.Equal(new Vector2(1, 3), v.xz());
        Assert.Equal(new Vector2(2, 3), v.yz());
        // The setters return a changed copy: v keeps its x of 1, as the next two lines rely on.
        Assert.Equal(new Vector3(9, 2, 3), v.SetX(9));
        Assert.Equal(new Vector3(1, 9, 3), v.SetY(9));
        Assert.Equal(new Vector3(1, 2, 9), v.SetZ(9));
    }

    [Fact]
    public void Shuffle_IsAPermutation_DrivenByTheSharedGenerator()
    {
        ListExtensions.RandomGen = new RandomSource(7);
        var a = Enumerable.Range(0, 20).ToList();
        a.Shuffle();
        // A new generator with the same seed is needed, because the first shuffle has moved the
        // old one on.
        ListExtensions.RandomGen = new RandomSource(7);
        var b = Enumerable.Range(0, 20).ToList();
        b.Shuffle();

        Assert.Equal(a, b);
        Assert.NotEqual(Enumerable.Range(0, 20), a);
        Assert.Equal(Enumerable.Range(0, 20), a.Order());
    }

    [Fact]
    public void Shuffle_SwapsFromTheEnd()
    {
        var list = new List<char> { 'a', 'b', 'c' };
        // Three items take exactly two picks; a third would fail on the empty queue.
        var picks = new Queue<int>(new[] { 0, 0 });

        ListExtensions.Shuffle(list, _ => picks.Dequeue());

        // n = 3 swaps index 0 with 2 (c b a), n = 2 swaps index 0 with 1.
        Assert.Equal(new[] { 'b', 'c', 'a' }, list);
    }

    [Fact]
    public void GetRandom_OfAnEmptyList_IsDefault()
    {
        Assert.Null(new List<string>().GetRandom());
        Assert.Equal(5, new List<int> { 5 }.GetRandom());
    }

    [Fact]
    public void Initialize_GivesFreshElements_AndForEachPassesIndices()
    {
        // Initialize fills the slots a list already has, so the list starts with two nulls; each
        // slot must get an object of its own.
        var lists = new List<List<int>> { null!, null! }.Initialize();
        Assert.NotSame(lists[0], lists[1]);

        int n = 0;
        var numbers = new List<int> { 0, 0, 0 }.Initialize(() => ++n);
        Assert.Equal(new[] { 1, 2, 3 }, numbers);

        var seen = new List<string>();
        numbers.ForEach((x, i) => seen.Add(i + ":" + x));
        Assert.Equal(new[] { "0:1", "1:2", "2:3" }, seen);
    }

    [Fact]
    public void Arrays_InitializeAndWalkRowByRow()
    {
        var grid = new int[2, 3];
        int n = 0;
        grid.InitializeValue(() => n++);
        var order = new List<string>();
        // The second index runs fastest, so in a 2 by 3 grid the value 3 is the first of row 1.
        grid.ForEach((v, x, y) => order.Add($"{x}{y}={v}"));

        Assert.Equal(new[] { "00=0", "01=1", "02=2", "10=3", "11=4", "12=5" }, order);
        Assert.All(new int[3].InitializeValue(4), v => Assert.Equal(4, v));
        object[] objects = new object[2].InitializeDefault();
        Assert.NotSame(objects[0], objects[1]);

        int sum = 0;
        new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 }.ForEachValue(v => sum += v);
        Assert.Equal(3, sum);
    }

    [Theory]
    [InlineData("")]
    [InlineData("http://exa mple.com")]
    [InlineData("relative/path")]
    [InlineData("::::")]
    public void IsUrlReachable_OfMalformedOrRelativeText_IsFalse(string url)
    {
        Assert.False(NetworkHelper.IsUrlReachable(url));
    }

    [Theory]
    [InlineData(200, true)]
    [InlineData(404, false)]
    public async Task IsUrlReachable_AsksWithHead_AndWantsStatus200(int status, bool expected)
    {
        // Port 0 lets the system choose a free port, which is read back once the listener has
        // started.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        string? requestLine = null;
        // The server needs its own task because IsUrlReachable blocks this thread until the answer
        // arrives.
        Task server = Task.Run(() =>
        {
            using TcpClient client = listener.AcceptTcpClient();
            using NetworkStream stream = client.GetStream();
            using var reader = new StreamReader(stream);
            requestLine = reader.ReadLine();
            // Reads the remaining headers up to the blank line that ends them, so that the answer
            // follows a complete request.
            while (!string.IsNullOrEmpty(reader.ReadLine()))
            {
            }

            byte[] answer = System.Text.Encoding.ASCII.GetBytes($"HTTP/1.1 {status} X\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");
            stream.Write(answer);
        });

        bool reachable = NetworkHelper.IsUrlReachable($"http://127.0.0.1:{port}/ping");

        // Waiting for the server makes requestLine ready to read, and the limit turns a request
        // that never came into a failure instead of a hang.
        await server.WaitAsync(TimeSpan.FromSeconds(5));
        Assert.Equal(expected, reachable);
        Assert.StartsWith("HEAD /ping ", requestLine);
    }

    [Fact]
    public void IsUrlReachable_WithNobodyListening_IsFalse()
    {
        // Starting and stopping a listener yields a port that was free a moment ago, so the
        // connection should be refused.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();

        Assert.False(NetworkHelper.IsUrlReachable($"http://127.0.0.1:{port}/"));
    }

    [Fact]
    public void AppStore_IsAmazonOnlyForAmazonDevices()
    {
        OsAndStoreHelper.DeviceModel = () => "Amazon KFTRWI";
        Assert.Equal("amazon", OsAndStoreHelper.AppStore.Name);
        Assert.Equal("amzn://", OsAndStoreHelper.AppStore.Scheme);

        // The store must be worked out anew on each access; a cached answer would still be amazon
        // here.
        OsAndStoreHelper.DeviceModel = () => "Desktop";
        Assert.Equal("google", OsAndStoreHelper.AppStore.Name);
        Assert.Equal("market://", OsAndStoreHelper.AppStore.Scheme);
        Assert.Contains(OsAndStoreHelper.OS, new[] { "android", "ios", "windows" });
    }
}

public sealed class EngineRandomShuffleTests
{
    [Fact]
    public void ShuffleWithEngineRandom_FollowsTheEngineSeed_AndTheCopyLeavesTheInput()
    {
        var input = Enumerable.Range(0, 30).ToList();

        // Both shuffles start from the same seed, so equal results show that the copying and the
        // in-place version draw the same numbers in the same order.
        EngineRandom.InitState(11);
        List<int> a = input.ShuffledWithEngineRandom();
        EngineRandom.InitState(11);
        var b = Enumerable.Range(0, 30).ToList();
        b.ShuffleWithEngineRandom();

        Assert.Equal(Enumerable.Range(0, 30), input);
        Assert.Equal(a, b);
        Assert.NotEqual(input, a);
        Assert.Equal(input, a.Order());
    }
}
