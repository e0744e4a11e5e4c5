/*
 * Turns touch input into swipe events. Update passes each touch of the frame to ProcessTouch,
 * which stores the start on Began, tracks travel on Moved and judges the swipe on Ended.
 * RaiseSwipe then picks one direction and fires its event only if the matching Catch flag is set;
 * the flags start false, so an owner must switch on the directions it wants.
 */
using Engine;

namespace Kovarin.Utils;

/// <summary>
/// Reports quick four-way swipes: a touch that travels more than <see cref="MinSwipeDist"/> pixels and ends within
/// <see cref="MaxSwipeDuration"/> seconds. All touches of a frame share one swipe state.
/// </summary>
public class GestureRecognizer : Behaviour
{
    public const float MinSwipeDist = 50f;
    public const float MaxSwipeDuration = 0.5f;

    public bool CatchSwipeUp;
    public bool CatchSwipeRight;
    public bool CatchSwipeLeft;
    public bool CatchSwipeDown;

    private float _swipeStartTime;
    private Vector2 _swipeStartPos;
    private bool _swiping;
    private float _lastSwipeMagnitude;

    public event Action? Evt_SwipedRight;
    public event Action? Evt_SwipedLeft;
    public event Action? Evt_SwipedUp;
    public event Action? Evt_SwipedDown;

    public bool IsSwiping => _swiping && _lastSwipeMagnitude > MinSwipeDist;

    /// <summary>
    /// The release that follows raises nothing; swipes count again from the next Began.
    /// </summary>
    public void AbortSwipe() => _swiping = false;

    protected override void Update()
    {
        for (int i = 0; i < Input.TouchCount; i++) ProcessTouch(Input.GetTouch(i));
    }

    internal void ProcessTouch(Touch touch)
    {
        float now = Time.TimeSinceStart;
        switch (touch.phase)
        {
            case TouchPhase.Began:
                _swiping = true;
                _swipeStartTime = now;
                _swipeStartPos = touch.position;
                break;
            case TouchPhase.Moved:
                if (_swiping && now - _swipeStartTime < MaxSwipeDuration)
                {
                    // Keeps the farthest distance reached, so moving back towards the start does
                    // not turn IsSwiping off.
                    _lastSwipeMagnitude = MathF.Max((touch.position - _swipeStartPos).Magnitude(), _lastSwipeMagnitude);
                }
                break;
            case TouchPhase.Ended:
                Vector2 d = touch.position - _swipeStartPos;
                // Measures start to release, not the farthest point: 80 pixels out and back to 10
                // raises nothing.
                if (d.Magnitude() > MinSwipeDist && now - _swipeStartTime < MaxSwipeDuration && _swiping) RaiseSwipe(d);
                _lastSwipeMagnitude = 0f;
                break;
            case TouchPhase.Canceled:
                _swiping = false;
                break;
        }
    }

    private void RaiseSwipe(Vector2 d)
    {
        // The longer axis wins and a tie counts as vertical: (60, -40) is right, (60, 60) is up.
        bool horizontal = MathF.Abs(d.x) > MathF.Abs(d.y);
        bool right = horizontal && d.x >= 0f;
        bool left = horizontal && d.x < 0f;
        bool up = !horizontal && d.y >= 0f;
        bool down = !horizontal && d.y < 0f;
        if (right && CatchSwipeRight) Evt_SwipedRight?.Invoke();
        else if (left && CatchSwipeLeft) Evt_SwipedLeft?.Invoke();
        else if (up && CatchSwipeUp) Evt_SwipedUp?.Invoke();
        else if (down && CatchSwipeDown) Evt_SwipedDown?.Invoke();
    }
}
