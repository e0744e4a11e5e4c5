/*
 * Sets up the popup service for a test and gives access to its views, panels, animators and log.
 * The constructor starts the host, subscribes to the log, builds the objects and runs one frame;
 * the test then drives time through Step and RunFor. Dispose must run at the end because the log
 * subscription is static.
 */
using Engine;
using Engine.Hosting;
using Engine.UI;
using Kovarin;
using Kovarin.Scenes;
using Kovarin.Service;
using Kovarin.UI;

namespace Velquar.Tests.UI;

/// <summary>
/// The game's popup layer on a fixed 0.05 s clock, with a race controller that is racing unless told otherwise
/// and every log line recorded. The views register at the first step.
/// </summary>
internal sealed class PopupRig : IDisposable
{
    public const float Frame = 0.05f;

    private readonly HeadlessHost _host;

    public PopupRig(bool racing = true, bool withLayer = true)
    {
        _host = new HeadlessHost(Frame, capDelta: false);
        Debug.ConsoleEnabled = false;
        // Subscribed before anything is built, so messages from setup are recorded too.
        Debug.MessageLogged += Record;
        Race = new GameObject("Race").AddComponent<RaceController>(r => r.IsRacing = racing);
        // Without the layer the root carries only the service, so no view is registered and the
        // animator, dimmer and panel lookups find nothing.
        Root = withLayer ? PopupViews.Build(null) : new GameObject("PopupService");
        Service = Root.GetComponent<PopupService>() ?? Root.AddComponent<PopupService>();
        Service.RaceController = Race;
        _host.Step();
    }

    public GameObject Root { get; }

    public PopupService Service { get; }

    public RaceController Race { get; }

    public List<LogEntry> Log { get; } = new();

    /// <summary>
    /// The filter runs again at each enumeration, so it reflects lines logged since the last look.
    /// </summary>
    public IEnumerable<string> Errors => Log.Where(e => e.Type == LogType.Error).Select(e => e.Message);

    public IEnumerable<string> Warnings => Log.Where(e => e.Type == LogType.Warning).Select(e => e.Message);

    public Animator PopupAnimator => Root.GetComponent<Animator>()!;

    public GameObject Dimmer => Root.Transform.Find("Dimmer")!.GameObject;

    /// <summary>
    /// Hidden views are included, and Single throws unless exactly one view has the type.
    /// </summary>
    public T View<T>(PopupType type) where T : PopupView =>
        Root.GetComponentsInChildren<T>(includeInactive: true).Single(v => v.PopupType == type);

    public PopupView View(PopupType type) => View<PopupView>(type);

    /// <summary>How opaque a view is drawn; its animator's clips set it.</summary>
    public float Alpha(PopupType type) => View(type).GetComponent<CanvasGroup>()!.Alpha;

    public GameObject Panel(PopupContentType content) => Root.Transform.Find(PopupViews.PanelPath(content))!.GameObject;

    public void Step(int frames = 1) => _host.StepFrames(frames);

    /// <summary>
    /// Rounds to whole frames, as float division may land just below the count: 2.4 s is 48 frames.
    /// </summary>
    public void RunFor(float seconds) => _host.StepFrames((int)MathF.Round(seconds / Frame));

    public void Dispose()
    {
        Debug.MessageLogged -= Record;
        _host.Dispose();
    }

    private void Record(LogEntry entry)
    {
        lock (Log) Log.Add(entry);
    }
}
