using Engine;

namespace Kovarin.Scenes;

/// <summary>A line that says the track is being connected, shown until the track link is up.</summary>
public sealed class ConnectingLine : Behaviour
{
    public MobileApp? App;
    public GameObject? Line;

    protected override void LateUpdate()
    {
        if (!App.Alive() || !Line.Alive()) return;
        bool connecting = !App.IsPairedWithTrack;
        if (Line.ActiveSelf != connecting) Line.SetActive(connecting);
    }
}
