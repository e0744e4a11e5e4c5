using Engine;
using Engine.Hosting;
using Kovarin;
using Kovarin.Scenes;
using Kovarin.Service;
using Kovarin.UI;

namespace Velquar.Tests.Tracklink;

/// <summary>
/// The connection screen's panel as the scene builds it, with the routine, localisation and popup services, on
/// a fixed 0.05 s clock and empty stored settings. Every localised text reads "L:" + its key. The panel opens
/// unless told otherwise; the static events are recorded while the rig lives.
/// </summary>
internal sealed class VORNViewRig : IDisposable
{
    public const float Frame = 0.05f;

    private static readonly string[] Keys =
    [
        "vorn-update-searching", "vorn-update-failed", "vorn-update-disconnected", "vorn-update-started",
        "vorn-update-updating", "vorn-update-success", "vorn-update-retry", "button-retry",
    ];

    private readonly HeadlessHost _host = new(Frame, capDelta: false);
    private readonly string _dataDir = Directory.CreateTempSubdirectory("velquar-vorn-").FullName;
    private readonly GameObject _popups;

    public VORNViewRig(bool open = true, string? storedFirmware = null)
    {
        Debug.ConsoleEnabled = false;
        Application.PersistentDataPath = _dataDir;
        if (storedFirmware is not null) PlayerPrefs.SetString(Config.KeyFirmwareVersion, storedFirmware);
        Language.Reset();
        Language.Current = Language.Default;
        new GameObject("CoroutineService").AddComponent<CoroutineService>();
        var localization = new GameObject("LocalizationService").AddComponent<LocalizationService>();
        _popups = PopupViews.Build(null);
        _host.Step();
        foreach (string key in Keys) localization.Add(Language.Default, key, L(key));

        View = VornScreen.Panel(VornScreen.Canvas());
        VORNView.Evt_VORNComplete += OnComplete;
        VORNView.Evt_RetryBtnStateChange += RetryEvents.Add;
        if (open) View.GameObject.SetActive(true);
    }

    public VORNView View { get; }

    public int Completions { get; private set; }

    public List<bool> RetryEvents { get; } = new();

    public bool BeaconShown => View.Beacon!.ActiveSelf;

    public bool RetryShown => View.RetryButton!.GameObject.ActiveSelf;

    public string Status => View.StatusText!.Content;

    public string FirmwareLabel => View.Transform.Find(VornScreen.FirmwareName)!.GameObject.GetComponent<Engine.UI.Text>()!.Content;

    /// <summary>The failure popup is on screen: the dimmer is on and its panel is the one shown.</summary>
    public bool PopupShown =>
        _popups.Transform.Find("Dimmer")!.GameObject.ActiveSelf
        && _popups.Transform.Find(PopupViews.PanelPath(PopupContentType.VORNUpdateFailed))!.GameObject.ActiveSelf;

    public static string L(string key) => "L:" + key;

    /// <summary>Takes the popup off screen, so that a later show can be seen.</summary>
    public void DismissPopup()
    {
        PopupService.I!.DimBackgroundForPopup(false);
        _popups.Transform.Find(PopupViews.PanelPath(PopupContentType.VORNUpdateFailed))!.GameObject.SetActive(false);
    }

    public void Step(int frames = 1) => _host.StepFrames(frames);

    public void RunFor(float seconds) => _host.StepFrames((int)MathF.Round(seconds / Frame));

    public void Dispose()
    {
        VORNView.Evt_VORNComplete -= OnComplete;
        VORNView.Evt_RetryBtnStateChange -= RetryEvents.Add;
        _host.Dispose();
        Language.Reset();
        Debug.ConsoleEnabled = true;
        try { Directory.Delete(_dataDir, recursive: true); }
        catch (IOException) { }
    }

    private void OnComplete() => Completions++;
}
