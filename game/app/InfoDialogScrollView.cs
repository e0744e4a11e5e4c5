using Engine;
using Engine.UI;

namespace Kovarin;

/// <summary>
/// The reader of the info screen: shows one of the three text panels, scrolls its content by a drag of the finger
/// or the mouse, by the wheel and by the scroll bar (0 at the top, 1 at the bottom), writes the licence's platform
/// line, and opens the texts' links in the browser.
/// </summary>
public partial class InfoDialogScrollView : Behaviour
{
    /// <summary>How far the content stays short of its own height: the last lines stay in view.</summary>
    public const float VisibleTail = 250f;

    public const float SettleSeconds = 1f;

    /// <summary>Content units one notch of the mouse wheel scrolls.</summary>
    public const float WheelStep = 80f;

    public static InfoDialogScrollView? _instance;

    public RectTransform? eulaTr, privacyTr, helpTr;
    public RectTransform? eulaTextTr, privacyTextTr, helpTextTr;
    public Kovarin.UI.KovarinScrollbar? scrollbar;

    /// <summary>Where the wheel scrolls the text: the pointer must be over it.</summary>
    public RectTransform? Viewport;

    public DevicePlatform Platform = DevicePlatform.Desktop;
    public InfoLinks Links = new();

    public bool isReading;
    public float startY, endY;
    public TOUCHTYPE touchType = TOUCHTYPE.PC;
    public RectTransform? scrollTr;
    public Vector3 preTouchPos, curTouchPos, deltaTouchPos;
    public float checkingTime = 0.02f;
    public float checkingTimer;
    public float scrollMoveY;

    private Coroutine? _reset;

    protected override void Awake() => _instance = this;

    protected override void Start()
    {
        checkingTime = 0.02f;
        checkingTimer = 0.02f;
        if (scrollbar is not null) scrollbar.OnValueChanged += _ => Scroll();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>Shows the panel of <paramref name="type"/> (0 licence, 1 privacy, 2 help) at its top; scrolling starts once it has settled.</summary>
    public void ResetScrollbar(int type)
    {
        RectTransform? panel = null;
        switch (type)
        {
            case 2: panel = helpTr; scrollTr = helpTextTr; break;
            case 1: panel = privacyTr; scrollTr = privacyTextTr; break;
            case 0: panel = eulaTr; scrollTr = eulaTextTr; break;
            default: Debug.LogError("Cannot Find The Transform"); break;
        }
        touchType = IsPhone ? TOUCHTYPE.phone : TOUCHTYPE.PC;
        if (!IsPhone && Platform != DevicePlatform.WindowsEditor) Debug.Log("Unknown Platform");
        foreach (var other in new[] { eulaTr, privacyTr, helpTr })
        {
            if (other is not null && other != panel) other.GameObject.SetActive(false);
        }
        isReading = false;
        if (_reset is not null) StopCoroutine(_reset);
        _reset = StartCoroutine(ResetSequence(panel, type == 0));
    }

    /// <summary>Stops scrolling and hides every panel (the screen was left).</summary>
    public void StopReading()
    {
        isReading = false;
        if (_reset is not null) StopCoroutine(_reset);
        _reset = null;
        foreach (var panel in new[] { eulaTr, privacyTr, helpTr }) panel?.GameObject.SetActive(false);
    }

    private System.Collections.IEnumerator ResetSequence(RectTransform? panel, bool eula)
    {
        scrollbar?.SetValueWithoutNotify(0f);
        panel?.GameObject.SetActive(true);
        if (scrollTr is not null) scrollTr.AnchoredPosition = Vector2.Zero;
        yield return new WaitForSeconds(SettleSeconds);
        startY = 0f;
        endY = (scrollTr?.Rect.height ?? 0f) - VisibleTail;
        checkingTimer = 0f;
        scrollMoveY = 0f;
        if (eula) WritePlatformLine();
        isReading = true;
        _reset = null;
    }

    private bool IsPhone => Platform is DevicePlatform.Android or DevicePlatform.IPhone;

    private void WritePlatformLine()
    {
        string line;
        switch (Platform)
        {
            case DevicePlatform.Android: line = "Platform: Google Play\n Platform Provider: Google, Inc.\n"; break;
            case DevicePlatform.IPhone: line = "Platform: Apple App Store\n Platform Provider: Apple, Inc.\n"; break;
            case DevicePlatform.WindowsEditor: line = "Platform: Windows App\n Platform Provider: Microsoft, Inc.\n"; break;
            default:
                line = "Platform: Unknown\n Platform Provider: Unknown\n";
                Debug.Log("Unknown Platform");
                break;
        }
        touchType = IsPhone ? TOUCHTYPE.phone : TOUCHTYPE.PC;
        if (eulaTextTr?.Find("text-body-0")?.Find("Platform")?.GameObject.GetComponent<Text>() is { } text) text.Content = line;
    }

    /// <summary>Follows the scroll bar: places the content at its share of the range.</summary>
    public void Scroll()
    {
        if (scrollTr is null || scrollbar is null) return;
        scrollTr.AnchoredPosition = new Vector2(0f, startY + scrollbar.Value * (endY - startY));
    }

    protected override void Update()
    {
        if (!isReading || scrollTr is null) return;
        Wheel();
        if (EventSystem.Current?.Pointer.PointerPress is not null) return;
        if (!Pointer()) return;
        checkingTimer += Time.DeltaTime;
        if (!(checkingTimer > checkingTime)) return;
        checkingTimer = 0f;
        deltaTouchPos = curTouchPos - preTouchPos;
        MoveTo(scrollTr.AnchoredPosition.y + 0.5f * deltaTouchPos.y);
    }

    /// <summary>Reads the pointer; false ends the frame's scrolling.</summary>
    private bool Pointer()
    {
        if (touchType == TOUCHTYPE.phone)
        {
            if (Input.TouchCount != 1) return false;
            var touch = Input.GetTouch(0);
            Vector3 at = new(touch.position.x, touch.position.y, 0f);
            switch (touch.phase)
            {
                case TouchPhase.Began:
                    curTouchPos = preTouchPos = at;
                    return false;
                case TouchPhase.Moved:
                    preTouchPos = curTouchPos;
                    curTouchPos = at;
                    return true;
                case TouchPhase.Ended:
                    scrollMoveY = 0f;
                    return true;
                default:
                    return false;
            }
        }
        Vector3 mouse = new(Input.MousePosition.x, Input.MousePosition.y, 0f);
        if (Input.GetMouseButtonDown(0))
        {
            curTouchPos = preTouchPos = mouse;
            return false;
        }
        if (Input.GetMouseButton(0))
        {
            preTouchPos = curTouchPos;
            curTouchPos = mouse;
            return true;
        }
        if (Input.GetMouseButtonUp(0))
        {
            scrollMoveY = 0f;
            return true;
        }
        return false;
    }

    private void Wheel()
    {
        float notches = Input.MouseScrollDelta;
        if (notches == 0f || scrollTr is null) return;
        if (Viewport is not null && !Viewport.ContainsWorldPoint(Input.MousePosition)) return;
        MoveTo(scrollTr.AnchoredPosition.y - notches * WheelStep);
    }

    private void MoveTo(float y)
    {
        if (scrollTr is null) return;
        // A text shorter than the visible tail has an empty range: it stays at the top and the bar at 0.
        scrollMoveY = endY > startY ? Mathf.Clamp(y, startY, endY) : startY;
        scrollTr.AnchoredPosition = new Vector2(0f, scrollMoveY);
        scrollbar?.SetValueWithoutNotify(endY > startY ? (scrollMoveY - startY) / (endY - startY) : 0f);
    }

    public void OpenOrlundGenralPrivacyStatement() => Application.OpenURL(Links.PrivacyStatement);
    public void OpenDefinition() => Application.OpenURL(Links.Definition);
    public void OpenChoices() => Application.OpenURL(Links.Choices);
    public void OpenPrivacyRights() => Application.OpenURL(Links.PrivacyRights);
    public void OpenContactUs() => Application.OpenURL(Links.ContactUs);
    public void OpenAboutCookies() => Application.OpenURL(Links.AboutCookies);
    public void OpenThirdParty() => Application.OpenURL(Links.ThirdParty);
    public void OpenParentAccessForm() => Application.OpenURL(Links.ParentAccessForm);
    public void OpenContactUs_FAQ() => Application.OpenURL(Links.ContactUsFaq);
}
