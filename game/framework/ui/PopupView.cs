using System.Collections;
using Engine;
using Kovarin.Service;

namespace Kovarin.UI;

/// <summary>
/// One popup or toast view of the scene. It registers itself with the popup service under
/// <see cref="PopupType"/> when it starts, and shows what it is given through its animator: the bool
/// "IsVisible" and the signals "DoToast", "DoCloseToast" and "DoReset" unless a subclass says otherwise.
/// </summary>
public abstract partial class PopupView : Behaviour
{
    public PopupType PopupType;

    /// <summary>Seconds a content that is not persistent stays up.</summary>
    public float DisplayDuration;

    /// <summary>The animator on this object, or the popup service's when this object has none.</summary>
    public Animator? Animator;

    protected PopupData _currentPopupContent;

    private Coroutine? _displayTimer;

    public virtual bool IsPersistant
    {
        get => true;
        set { }
    }

    public virtual bool IsVisible
    {
        get => Animator is { } animator && animator.GetBool("IsVisible");
        set => Animator?.SetBool("IsVisible", value);
    }

    protected override void Start()
    {
        Animator = GetComponent<Animator>();
        if (PopupService.I is { } service) service.AddPopupView(PopupType, this);
        else Debug.LogError("Popup view " + Name + " found no popup service to register with");
    }

    /// <summary>Shows a content, replacing the one on screen.</summary>
    public void ShowPopup(PopupData contentData)
    {
        _currentPopupContent = contentData;
        DoPopup();
        IsVisible = true;
        UpdateContent(contentData);
        // The display time belongs to the content on screen: a timer left from a replaced content would
        // close this one early, or close a persistent one.
        if (_displayTimer is not null) StopCoroutine(_displayTimer);
        _displayTimer = contentData.IsPersistant ? null : StartCoroutine(CloseAfterDisplayTime());
    }

    /// <summary>Renders the shown content again; nothing when no content has been shown.</summary>
    public void UpdateContent()
    {
        if (_currentPopupContent.PanelType != PopupContentType.None) UpdateContent(_currentPopupContent);
    }

    public abstract void UpdateContent(PopupData contentData);

    public virtual void ClearSignals()
    {
        Animator?.ResetSignal("DoToast");
        Animator?.ResetSignal("DoCloseToast");
        Animator?.ResetSignal("DoReset");
    }

    public virtual void DoClose() => IsVisible = false;

    public virtual void DoPopup()
    {
    }

    public virtual void DoReset() => Animator?.SetSignal("DoReset");

    private IEnumerator CloseAfterDisplayTime()
    {
        yield return new WaitForSeconds(DisplayDuration);
        _displayTimer = null;
        DoClose();
    }
}
