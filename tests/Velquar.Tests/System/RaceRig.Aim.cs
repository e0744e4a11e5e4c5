using Engine;
using Kovarin;
using Kovarin.Scenes;
using Platform.AR;
using Velquar.Tests.Minigames;

namespace Velquar.Tests.SystemTests;

internal sealed partial class RaceRig
{
    private ArSdk Sdk => GameObject.Find(ArRig.CameraName)?.GetComponent<ArCameraBehaviour>()?.Sdk
        ?? throw new InvalidOperationException("the race scene has no AR camera");

    /// <summary>The player turns the phone, from where it stands, so the view's centre falls on a world point.</summary>
    public void Aim(Vector3 world)
    {
        var sdk = Sdk;
        var target = GameObject.Find(ArRig.TargetName)!.Transform;
        sdk.PhonePose = PhonePose.LookingAt(sdk.PhonePose.Position, target.InverseTransformPoint(world));
    }

    /// <summary>The player fits the wheels one place after another, as long as each takes at most <paramref name="seconds"/>.</summary>
    public bool Rebuild(RebuildGameController game, float seconds = 3f)
    {
        foreach (var place in RebuildPlayer.OwnPlaces(game))
        {
            Aim(RebuildPlayer.Beside(game, place));
            if (!StepUntil(() => place.Transform.ChildCount > 0, seconds)) return false;
        }
        return true;
    }
}
