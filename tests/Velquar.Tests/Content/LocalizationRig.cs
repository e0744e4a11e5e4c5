using Engine;
using Engine.Hosting;
using Kovarin;
using Kovarin.Service;
using Velquar.Tests.Services;
using Assets = Kovarin.Service.AssetService.AssetService;

namespace Velquar.Tests.Content;

/// <summary>
/// A headless engine with an asset service that parses in the calling thread and a localisation service over
/// the given language texts; the current language starts unset.
/// </summary>
internal sealed class LocalizationRig : IDisposable
{
    private readonly HeadlessHost _host = new(0.1f, capDelta: false);

    public LocalizationRig(params string[] languageTexts)
    {
        Language.Reset();
        Log = new LogCapture();
        new GameObject("assets").AddComponent<Assets>(a => a.StartWorker = work => work());
        Service = new GameObject("localization").AddComponent<LocalizationService>(l =>
            l._languageFiles = languageTexts.Select(t => new TextAsset(t)).ToArray());
        _host.Step();
    }

    public LogCapture Log { get; }

    public LocalizationService Service { get; }

    /// <summary>
    /// The language file shipped beside the tests; read from there, not from the current streaming-assets folder, which
    /// an earlier test may have pointed at a package of its own.
    /// </summary>
    public static string ShippedText(string code) =>
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "StreamingAssets", "Languages", code + ".json"));

    /// <summary>Runs <see cref="LocalizationService.InitLanguages"/> to its end; false when it did not end.</summary>
    public bool LoadLanguages()
    {
        var routine = Service.StartCoroutine(Service.InitLanguages()) ?? throw new InvalidOperationException("The routine did not start.");
        return _host.RunUntil(() => routine.IsDone, 100);
    }

    public void Step() => _host.Step();

    public void Dispose()
    {
        Log.Dispose();
        _host.Dispose();
        Language.Reset();
    }
}
