/*
 * Shows the pit state handed to UpdateState on the indicators, the Resume button, the placement
 * text and the two car animators. It stores nothing, so the caller must pass both cars' states
 * again whenever one changes.
 */
using Engine;
using Engine.UI;
using Kovarin.UI;

namespace Kovarin;

/// <summary>The pause panel: which cars sit in their pits, and Resume only once both do.</summary>
public class PauseView : Behaviour
{
    public const string IsVisibleBool = "IsVisible";

    public KovarinButton? Resume;
    public KovarinButton? Quit;
    public IPitIndicator? BlueCar;
    public IPitIndicator? OrangeCar;
    public Text? PlaceCarsText;
    public Animator? OrangeCarAnim;
    public Animator? BlueCarAnim;

    public void UpdateState(bool isOrangeInPit, bool isBlueInPit)
    {
        if (BlueCar is not null) BlueCar.Value = isBlueInPit ? 1f : 0f;
        if (OrangeCar is not null) OrangeCar.Value = isOrangeInPit ? 1f : 0f;

        bool bothInPit = isOrangeInPit && isBlueInPit;
        if (Resume.Alive()) Resume.Disabled = !bothInPit;
        if (PlaceCarsText.Alive()) PlaceCarsText.Enabled = !bothInPit;

        // The animators are driven only while the panel is active, so a change made while it is
        // hidden needs another UpdateState once it shows.
        if (!GameObject.ActiveInHierarchy) return;
        SetVisible(OrangeCarAnim, isOrangeInPit);
        SetVisible(BlueCarAnim, isBlueInPit);
    }

    private static void SetVisible(Animator? animator, bool visible)
    {
        if (animator.Alive() && animator.GetBool(IsVisibleBool) != visible) animator.SetBool(IsVisibleBool, visible);
    }
}
