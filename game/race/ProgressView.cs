using System.Globalization;
using Engine;
using Engine.UI;
using Kovarin.Service;

namespace Kovarin;

/// <summary>Both cars' lap counts, who leads, the lead-change clips and the finish of the race.</summary>
public class ProgressView : Behaviour
{
    public Text[] MyLapCounters = [];
    public Text[] TheirLapCounters = [];
    public Text? MaxLapCount;

    /// <summary>The stadium billboards, which show the lead changes.</summary>
    public IBillboardVideo? Billboards;

    /// <summary>Set by the race; holds <see cref="IsFirstPlace"/>.</summary>
    public IRaceAnimator? Animator;

    /// <summary>Raised once per race, with whether this phone's car is first, when a car reaches <see cref="MaxLaps"/>.</summary>
    public event Action<bool> Evt_RaceFinished = static _ => { };

    public int MaxLaps = int.MaxValue;

    private bool _finishedRace;
    private bool _isFirstPlace;

    public bool IsFirstPlace
    {
        get => Animator?.IsFirstPlace ?? _isFirstPlace;
        private set
        {
            _isFirstPlace = value;
            if (Animator is not null) Animator.IsFirstPlace = value;
        }
    }

    public void SetMaxLaps(int maxLaps)
    {
        MaxLaps = maxLaps;
        if (MaxLapCount is not null) MaxLapCount.Content = maxLaps.ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateLapCount(int myLaps, int theirLaps)
    {
        bool mineIsOrange = RaceSettings.I.IsOwnerOrange(Ownership.Mine);
        int orangeLaps = mineIsOrange ? myLaps : theirLaps;
        int blueLaps = mineIsOrange ? theirLaps : myLaps;

        bool wasFirst = IsFirstPlace;
        if ((myLaps > theirLaps && !wasFirst) || (theirLaps > myLaps && wasFirst))
            Billboards?.PlayVideo(orangeLaps > blueLaps ? VideoClipType.OrangeTookLead : VideoClipType.BlueTookLead, false);

        // On a tie the current leader stays first.
        IsFirstPlace = wasFirst ? myLaps >= theirLaps : myLaps > theirLaps;

        WriteCounters(MyLapCounters, myLaps);
        WriteCounters(TheirLapCounters, theirLaps);

        if (!_finishedRace && (orangeLaps >= MaxLaps || blueLaps >= MaxLaps))
        {
            _finishedRace = true;
            SafeEvents.Invoke(Evt_RaceFinished, IsFirstPlace);
        }
    }

    protected override void OnEnable()
    {
        WriteCounters(MyLapCounters, 0);
        WriteCounters(TheirLapCounters, 0);
    }

    protected override void OnDisable() => _finishedRace = false;

    private static readonly string[] CountTexts = new string[1000];

    private static string LapText(int laps)
    {
        if ((uint)laps >= (uint)CountTexts.Length) return laps.ToString(CultureInfo.InvariantCulture);
        return CountTexts[laps] ??= laps.ToString(CultureInfo.InvariantCulture);
    }

    private static void WriteCounters(Text[] counters, int laps)
    {
        // Written every frame: a count's text is made once, when the count changes.
        string text = LapText(laps);
        foreach (var counter in counters)
            if (counter.Alive()) counter.Content = text;
    }
}
