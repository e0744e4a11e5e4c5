using Engine;
using Kovarin.UI;

namespace Kovarin;

/// <summary>
/// Development: presses through the screens as a player would, so that a whole road runs without anyone at the
/// window. On each screen it waits a moment, then presses the screen's first choice once it is shown; an open
/// modal popup is answered first with its main button. It stops on the end screen.
/// </summary>
public sealed class AppAutoplay : Behaviour
{
    /// <summary>Seconds on a screen, or with a popup open, before a press.</summary>
    public float DwellSeconds = 1.5f;

    public MobileApp? App;

    /// <summary>The button each screen's first choice presses, by screen.</summary>
    public Dictionary<MobileAppState, KovarinButton> Choices = new();

    /// <summary>Shown while the modal popup is up.</summary>
    public Engine.UI.CanvasGroup? PopupGroup;

    /// <summary>The main button of each modal popup.</summary>
    public List<KovarinButton> PopupButtons = new();

    /// <summary>The race's pit button: the car goes out when it waits in its pit with charge, and in when its battery runs low.</summary>
    public PitButton? RacePit;

    private MobileAppState _seen = MobileAppState.None;
    private float _waited;

    protected override void Update()
    {
        if (!App.Alive() || App.IsInTransition || App.State == MobileAppState.Transition) return;
        if (App.State != _seen)
        {
            _seen = App.State;
            _waited = 0f;
        }
        _waited += Time.DeltaTime;
        if (_waited < DwellSeconds) return;
        if (PopupGroup.Alive() && PopupGroup.Alpha > 0.5f)
        {
            foreach (var button in PopupButtons)
            {
                if (!button.Alive() || !button.GameObject.ActiveInHierarchy) continue;
                Press(button, "popup " + button.Transform.Parent?.GameObject.Name);
                return;
            }
            return;
        }
        if (App.State == MobileAppState.Race)
        {
            if (RacePit.Alive() && RacePit.GameObject.ActiveInHierarchy && RacePit.Visible && !RacePit.Disabled && !RacePit.IsLocked
                && RacePit.IsPitState == RacePit.IsBatteryLow)
            {
                Press(RacePit, RacePit.IsPitState ? "Race (to the pit)" : "Race (out of the pit)");
            }
            return;
        }
        if (Choices.TryGetValue(App.State, out var choice) && choice.Alive() && choice.GameObject.ActiveInHierarchy && choice.Visible && !choice.Disabled)
        {
            Press(choice, App.State.ToString());
        }
    }

    private void Press(KovarinButton button, string where)
    {
        _waited = 0f;
        Debug.Log("Autoplay: pressed " + button.GameObject.Name + " on " + where);
        button.OnUp.Invoke();
    }
}
