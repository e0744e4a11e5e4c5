/*
 * Keeps no mode field of its own: the single game object's active state decides which game is
 * selected. Start fits the buttons to that state, a switch inverts it, and a reset reads it to
 * choose which of the two bound delegates runs. Velocity is polled from the slider every frame,
 * while results arrive through SetResult.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Kovarin.UI;

namespace Kovarin;

/// <summary>The panel of the missile-defence bench: enemy velocity, the last result and the switch between the two games.</summary>
public class DebugController : Behaviour
{
    public const string ResultPrefix = "Result: ";
    public const string VelocityPrefix = "Missile Velocity: ";

    public IVelocitySlider? VelocitySlider;
    public Text? ResultTxt;
    public Text? VelocityTxt;
    public GameObject? SingleMissileGame;
    public GameObject? StreamMissileGame;
    public KovarinButton? ButtonLeftSingle;
    public KovarinButton? ButtonRightSingle;
    public KovarinButton? ButtonLeftStream;
    public KovarinButton? ButtonRightStream;

    /// <summary>Resets the stream game's controller; bound by the bench scene.</summary>
    public Action ResetStreamGame = static () => { };

    /// <summary>Makes the single-missile game's controller start a new enemy; bound by the bench scene.</summary>
    public Action StartSingleEnemy = static () => { };

    /// <summary>
    /// A missing or destroyed single game reads as false, so the stream game then counts as
    /// selected.
    /// </summary>
    private bool IsSingleActive => SingleMissileGame.Alive() && SingleMissileGame.ActiveSelf;

    public float GetVelocity() => VelocitySlider?.Value ?? 0f;

    public void SetResult(string result)
    {
        if (ResultTxt.Alive()) ResultTxt.Content = ResultPrefix + result;
    }

    public void ChangeMinigame()
    {
        // Read once before either object changes, because SetActive alters what IsSingleActive
        // returns; the stream game and the buttons need the same answer.
        bool single = !IsSingleActive;
        if (SingleMissileGame.Alive()) SingleMissileGame.SetActive(single);
        if (StreamMissileGame.Alive()) StreamMissileGame.SetActive(!single);
        ShowButtons(single);
    }

    public void OnPressReset()
    {
        // Leaves the bare prefix, so no earlier result stays on show beside the restarted game.
        if (ResultTxt.Alive()) ResultTxt.Content = ResultPrefix;
        if (!IsSingleActive) ResetStreamGame();
        else StartSingleEnemy();
    }

    protected override void Start() => ShowButtons(IsSingleActive);

    protected override void Update()
    {
        // Invariant culture keeps a point as the decimal separator whatever the device's language;
        // without a slider the text shows 0.
        if (VelocityTxt.Alive()) VelocityTxt.Content = VelocityPrefix + GetVelocity().ToString(CultureInfo.InvariantCulture);
    }

    private void ShowButtons(bool single)
    {
        SetActive(ButtonLeftSingle, single);
        SetActive(ButtonRightSingle, single);
        SetActive(ButtonLeftStream, !single);
        SetActive(ButtonRightStream, !single);
    }

    private static void SetActive(KovarinButton? button, bool active)
    {
        if (button.Alive()) button.GameObject.SetActive(active);
    }
}
