using Engine;
using Engine.Hosting;
using Kovarin.Native;
using Kovarin.Service.AssetService;
using Platform.Java;
using Platform.Native;
using Velquar.Tests.Services;

namespace Velquar.Tests.Content;

/// <summary>
/// An engine with an asset service, a scripted content backend, a package folder and a persistent-data folder
/// of its own, the network reachable and the plug-in's free-space answer under the test's control.
/// </summary>
internal sealed class AssetTestRig : IDisposable
{
    public const string Server = "http://127.0.0.1:8080/content/";

    private readonly string _previousServer = AssetService.ServerPath;
    private readonly NetworkReachability _previousReachability = NetworkStatus.InternetReachability;

    public AssetTestRig(float frameTime = 0.1f, Action<AssetService>? configure = null)
    {
        // One folder of this user's own holds the package, the cache and the data folder, so a path that escapes the
        // data folder lands in it, and no shared parent made by another user is in the way.
        Root = Directory.CreateTempSubdirectory("velquar-assets-").FullName;
        Host = new HeadlessHost(frameTime, capDelta: false, dataPath: Path.Combine(Root, "data"));
        Log = new LogCapture();
        Application.StreamingAssetsPath = Path.Combine(Root, "package");
        Directory.CreateDirectory(Application.StreamingAssetsPath);
        Application.TemporaryCachePath = Path.Combine(Root, "temp");
        Backend = new FakeContentBackend { Fallback = new AssetFileBackend() };
        ContentRequest.Backend = Backend;
        AssetService.ServerPath = Server;
        NetworkStatus.InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        JavaClassRegistry.Register(NativeShare.ClassName, typeof(AssetTestPlugin));
        AssetTestPlugin.HasRoom = true;
        AssetTestPlugin.Queries = 0;
        Service = new GameObject("assets").AddComponent<AssetService>(s => configure?.Invoke(s));
    }

    public HeadlessHost Host { get; }

    public LogCapture Log { get; }

    public FakeContentBackend Backend { get; }

    public AssetService Service { get; }

    public string Root { get; }

    public string Persistent(string localPath) => Application.PersistentDataPath + localPath;

    public string Package(string localPath) => Application.StreamingAssetsPath + localPath;

    public void PutInPackage(string localPath, byte[] bytes) => Put(Package(localPath), bytes);

    public void PutInPersistentData(string localPath, byte[] bytes) => Put(Persistent(localPath), bytes);

    /// <summary>Steps frames until <paramref name="done"/> holds; fails the test after <paramref name="maxFrames"/>.</summary>
    public void StepUntil(Func<bool> done, int maxFrames = 400) => Assert.True(Host.RunUntil(done, maxFrames), "timed out waiting");

    public void Dispose()
    {
        NativePlatform.RegisterAll();
        AssetService.ServerPath = _previousServer;
        NetworkStatus.InternetReachability = _previousReachability;
        Log.Dispose();
        Host.Dispose();
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }

    private static void Put(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }
}
