using Engine;
using Engine.Rendering;

namespace Kovarin.Scenes;

/// <summary>
/// Development: saves a picture of each screen the app enters, once it has settled (the race once it runs, the end
/// screen once its results show), numbered in the order the screens came. Used by the windowed tests.
/// </summary>
public sealed class ScreenPhotographer : Behaviour
{
    /// <summary>Seconds after a screen's entry before its picture: past the slide and a popup's fade.</summary>
    public const float SettleSeconds = 1f;

    public const float RaceSeconds = 6f;
    public const float FinishedSeconds = 3f;

    public MobileApp? App;
    public string Folder = string.Empty;

    private MobileAppState _seen = MobileAppState.None;
    private float _since;
    private bool _taken;
    private int _count;

    protected override void Update()
    {
        if (!App.Alive() || App.State is MobileAppState.Transition or MobileAppState.Load) return;
        if (App.State != _seen)
        {
            _seen = App.State;
            _since = 0f;
            _taken = false;
        }
        _since += Time.UnscaledDeltaTime;
        float wait = _seen switch
        {
            MobileAppState.Race => RaceSeconds,
            MobileAppState.Finished => FinishedSeconds,
            _ => SettleSeconds,
        };
        if (_taken || _since < wait) return;
        _taken = true;
        _count++;
        Directory.CreateDirectory(Folder);
        ScreenCapture.CaptureScreenshot(Path.Combine(Folder, $"{_count:00}-{_seen}.png"));
    }
}
