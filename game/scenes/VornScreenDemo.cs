using System.Collections;
using Engine;
using Kovarin.Service;
using Assets = Kovarin.Service.AssetService.AssetService;

namespace Kovarin.Scenes;

/// <summary>
/// Development stand-in for the screen flow and the connection service in the "VORNUpdate" scene: loads the
/// languages, opens the panel and then, one step every <see cref="StepSeconds"/>, reports the track connected,
/// an update at 42 % and a failed update, which leaves the retry button on screen. No track is involved.
/// </summary>
public sealed class VornScreenDemo : Behaviour
{
    public const float DemoProgress = 42f;

    public VORNView? Panel;

    public float StepSeconds = 1f;

    protected override void Start() => StartCoroutine(Co_Run());

    private IEnumerator Co_Run()
    {
        yield return new WaitUntil(static () => Assets.I is { IsReady: true } && LocalizationService.I is { IsReady: true });
        yield return LocalizationService.I!.InitLanguages();
        if (!Panel.Alive()) yield break;

        Panel.GameObject.SetActive(true);
        yield return new WaitForSeconds(StepSeconds);
        Panel.UpdateMessage(LocalizationService.I.Get("vorn-connected-to-track"));
        yield return new WaitForSeconds(StepSeconds);
        Panel.OnUpdateProgress(DemoProgress);
        yield return new WaitForSeconds(StepSeconds);
        Panel.OnUpdateFailed();
    }
}
