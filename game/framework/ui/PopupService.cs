using Engine;
using Kovarin.UI;

namespace Kovarin.Service;

/// <summary>
/// Shows every modal popup and toast. Each view registers itself under its <see cref="PopupType"/>; the
/// modal popup always goes to the <see cref="PopupType.Middle"/> view, above a background dimmer. There is no
/// queue: a new content replaces the one on screen. Main thread only.
/// </summary>
public partial class PopupService : Service<PopupService>
{
    public RaceController? RaceController;

    public RaceEndController? RaceEndController;

    /// <summary>The background dimmer behind the modal popup.</summary>
    public GameObject? PopupBkgd;

    private readonly Dictionary<PopupType, PopupView> _popupViews = new();
    private PopupView? _middlePopupView;
    private Animator? _animator;

    /// <summary>Raised when a popup has finished appearing.</summary>
    public event Action Evt_OnPopupAppeared = static () => { };

    protected override void InitService() => _animator = GetComponentInParent<Animator>();

    protected override void Update()
    {
        bool racing = RaceController is { } race && race.Alive() && race.IsRacing;
        if (!racing && ShowingToasts()) CloseAllToasts();
    }

    /// <summary>Registers a view; a later view of the same type replaces the earlier one.</summary>
    public void AddPopupView(PopupType popupType, PopupView popupView)
    {
        ArgumentNullException.ThrowIfNull(popupView);
        popupView.Animator ??= _animator;
        _popupViews[popupType] = popupView;
        if (popupType == PopupType.Middle) _middlePopupView = popupView;
    }

    /// <summary>Closes the centred and bottom toasts, dims the background and shows the modal popup.</summary>
    public void ShowPopup(PopupContentType type, bool isPersistant)
    {
        if (MiddleView() is not { } middle) return;
        CloseAllToasts();
        DimBackgroundForPopup(true);
        middle.ShowPopup(new PopupData(null, type, isPersistant));
    }

    /// <summary>A text-only modal popup; toasts and the dimmer are left as they are.</summary>
    public void ShowPopup(string content, bool isPersistant) =>
        MiddleView()?.ShowPopup(new PopupData(content, PopupContentType.None, isPersistant));

    /// <summary>Shows the end screen in the modal popup; <paramref name="content"/> is not shown.</summary>
    public void ShowWinMessage(string content, bool isWinner, bool isPersistant)
    {
        if (MiddleView() is not { } middle) return;
        middle.ClearSignals();
        if (RaceEndController is { } end && end.Alive())
        {
            end.GameObject.SetActive(true);
            end.Initialize(isWinner);
        }
        else
        {
            Debug.LogError("There is no race end screen to show the win message on");
        }
        middle.ShowPopup(new PopupData(null, PopupContentType.RaceFinished, isPersistant));
    }

    public void ShowToast(PopupType popupType, PopupContentType contentType, bool isPersistant, string text)
    {
        if (!_popupViews.TryGetValue(popupType, out var view))
        {
            Debug.LogError("There is no toast view associated with: " + popupType);
            return;
        }
        // A minigame fills the screen: only the toasts that send the player back to the track get through.
        bool minigame = MinigameService.I is { } minigames && minigames.ActiveMinigame();
        if (minigame && contentType is not (PopupContentType.LostSight or PopupContentType.LostTracking)) return;
        view.ShowPopup(new PopupData(text, contentType, isPersistant));
        if (popupType == PopupType.CenteredToast || (popupType == PopupType.MyStatus && contentType == PopupContentType.Charging))
        {
            Input.Vibrate();
        }
    }

    public void CloseToast(PopupType popupType)
    {
        if (_popupViews.TryGetValue(popupType, out var view)) view.DoClose();
    }

    /// <summary>Closes the modal popup; the dimmer stays until it is switched off.</summary>
    public void ClosePopup() => _middlePopupView?.DoClose();

    public void DimBackgroundForPopup(bool dim) => PopupBkgd?.SetActive(dim);

    public void CloseAllToasts()
    {
        CloseToast(PopupType.CenteredToast);
        CloseToast(PopupType.BottomToast);
    }

    /// <summary>Whether any registered view is active in the scene and visible.</summary>
    public bool ShowingToasts()
    {
        foreach (var view in _popupViews.Values)
        {
            if (view.Alive() && view.GameObject.ActiveInHierarchy && view.IsVisible) return true;
        }
        return false;
    }

    /// <summary>Renders the content of the view of <paramref name="popupType"/> again.</summary>
    public void UpdateContent(PopupType popupType)
    {
        if (_popupViews.TryGetValue(popupType, out var view)) view.UpdateContent();
    }

    /// <summary>Fires "DoToast"; the text is not used.</summary>
    public void ShowToast(string content) => DoToast();

    public void DoToast() => _animator?.SetSignal("DoToast");

    /// <summary>Clears the one-shot signals of the popup animator.</summary>
    public void ResetSignals()
    {
        if (_animator is not { } animator) return;
        animator.ResetSignal("DoClosePopup");
        animator.ResetSignal("DoPopup");
        animator.ResetSignal("DoToast");
    }

    public void OnPopupAppeared() => SafeEvents.Invoke(Evt_OnPopupAppeared);

    private PopupView? MiddleView()
    {
        if (_middlePopupView is null) Debug.LogError("There is no popup view associated with: " + PopupType.Middle);
        return _middlePopupView;
    }
}
