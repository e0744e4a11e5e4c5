namespace Engine;

/// <summary>
/// Per-frame input. The mouse stands for the one touch of a phone: while the primary button is held there is
/// one touch, with phases Began, Moved/Stationary and Ended. Escape is the back key. The device has no
/// gyroscope, and vibration does nothing.
/// </summary>
public static class Input
{
    private static readonly InputState Current = new();
    private static readonly InputState Previous = new();
    private static Touch _touch;
    private static bool _hasTouch;

    /// <summary>Where input comes from; null means nothing is pressed.</summary>
    public static IInputSource? Source { get; set; }

    public static Vector2 MousePosition => Current.MousePosition;

    public static float MouseScrollDelta => Current.ScrollDelta;

    public static string InputString => Current.TypedText;

    public static int TouchCount => _hasTouch ? 1 : 0;

    public static Touch GetTouch(int index)
    {
        if (index != 0 || !_hasTouch) throw new ArgumentOutOfRangeException(nameof(index), "No touch with this index.");
        return _touch;
    }

    public static bool GetMouseButton(int button) => Current.MouseButtons[button];

    public static bool GetMouseButtonDown(int button) => Current.MouseButtons[button] && !Previous.MouseButtons[button];

    public static bool GetMouseButtonUp(int button) => !Current.MouseButtons[button] && Previous.MouseButtons[button];

    public static bool GetKey(KeyCode key) => Current.KeysHeld.Contains(key);

    public static bool GetKeyDown(KeyCode key) => Current.KeysHeld.Contains(key) && !Previous.KeysHeld.Contains(key);

    public static bool GetKeyUp(KeyCode key) => !Current.KeysHeld.Contains(key) && Previous.KeysHeld.Contains(key);

    /// <summary>Desktop machines have no gyroscope.</summary>
    public static bool GyroscopeEnabled => false;

    public static Quaternion GyroscopeAttitude => Quaternion.Identity;

    /// <summary>The gyroscope's rotation rate in radians a second about each axis, bias removed: none on the desktop.</summary>
    public static Vector3 GyroscopeRotationRateUnbiased => Vector3.Zero;

    /// <summary>
    /// Whether several touches are read at once. The mouse is one touch, so this reads false; asking for multi-touch
    /// is logged as something the desktop cannot do (once per run).
    /// </summary>
    public static bool MultiTouchEnabled
    {
        get => false;
        set
        {
            if (!value || _multiTouchAsked) return;
            _multiTouchAsked = true;
            Debug.LogWarning("Input: the desktop has no multi-touch; the mouse stays a single touch");
        }
    }

    private static bool _multiTouchAsked;

    /// <summary>Phones buzz; the desktop only notes the request.</summary>
    public static void Vibrate() => VibrationRequests++;

    public static int VibrationRequests { get; private set; }

    /// <summary>Reads the source once, at the start of a frame.</summary>
    internal static void BeginFrame()
    {
        Previous.MousePosition = Current.MousePosition;
        Array.Copy(Current.MouseButtons, Previous.MouseButtons, Current.MouseButtons.Length);
        Previous.KeysHeld.Clear();
        Previous.KeysHeld.UnionWith(Current.KeysHeld);

        Current.TypedText = string.Empty;
        Current.ScrollDelta = 0f;
        Source?.Poll(Current);
        UpdateTouch();
    }

    private static void UpdateTouch()
    {
        bool down = Current.MouseButtons[0];
        bool wasDown = Previous.MouseButtons[0];
        var delta = Current.MousePosition - Previous.MousePosition;
        if (down && !wasDown) SetTouch(TouchPhase.Began, Vector2.Zero);
        else if (down) SetTouch(delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, delta);
        else if (wasDown) SetTouch(TouchPhase.Ended, delta);
        else _hasTouch = false;
    }

    private static void SetTouch(TouchPhase phase, Vector2 delta)
    {
        _hasTouch = true;
        _touch = new Touch { fingerId = 0, position = Current.MousePosition, deltaPosition = delta, phase = phase };
    }

    internal static void Reset()
    {
        Source = null;
        Array.Clear(Current.MouseButtons);
        Array.Clear(Previous.MouseButtons);
        Current.KeysHeld.Clear();
        Previous.KeysHeld.Clear();
        Current.MousePosition = Previous.MousePosition = Vector2.Zero;
        _hasTouch = false;
        VibrationRequests = 0;
        _multiTouchAsked = false;
    }
}
