using Engine;
using Engine.UI;
using Kovarin.Service;

namespace Kovarin;

/// <summary>The local car's battery gauge: fill height, colour and charge-level animator states.</summary>
public class BatteryView : Behaviour
{
    /// <summary>Ratio above which the charge shows as high.</summary>
    public const float ChargeHighRatio = 0.72f;

    /// <summary>Ratio above which the charge shows as full.</summary>
    public const float ChargeFullRatio = 0.98f;

    public RectTransform? Fill;
    public Image? Frame;

    /// <summary>Fill height at ratio 0.</summary>
    public float StartHeight;

    public Color EmptyColor;
    public Color MidColor;
    public Color ChargedColor;

    /// <summary>0 empty to 1 full; set in the scene and driven by the battery animation.</summary>
    public float ColorBlendEmptyToFull;

    public Animator? BatteryAnimator;
    public Animator? PitBatteryAnimator;

    /// <summary>Fill height at ratio 1: the fill's height when the view was created.</summary>
    public float EndHeight;

    private float _height;
    private Image? _fillImage;
    private AudioSource? _chargingAudio;

    public bool IsChargeLow
    {
        get => GetBool("IsChargeLow");
        private set => SetBool("IsChargeLow", value);
    }

    public bool IsChargeHigh
    {
        get => GetBool("IsChargeHigh");
        private set => SetBool("IsChargeHigh", value);
    }

    public bool IsChargeFull
    {
        get => GetBool("IsChargeFull");
        private set => SetBool("IsChargeFull", value);
    }

    /// <summary>The charging sound, if any; the view only ever stops it.</summary>
    public AudioSource? ChargingAudio
    {
        get => _chargingAudio;
        set => _chargingAudio = value;
    }

    protected override void Awake()
    {
        if (Fill is null) return;
        _fillImage = Fill.GetComponent<Image>();
        _height = Fill.SizeDelta.y;
        EndHeight = _height;
    }

    protected override void OnEnable() => EndHeight = _height;

    public void SetChargeRatio(float chargeRatio, bool isChargeLow)
    {
        if (Fill is not null) Fill.SizeDelta = new Vector2(Fill.SizeDelta.x, Mathf.Lerp(StartHeight, _height, chargeRatio));
        if (PitBatteryAnimator.Alive() && PitBatteryAnimator!.GameObject.ActiveSelf) PitBatteryAnimator.SetFloat("BatteryPercent", chargeRatio);
        Color fill = FillColor();
        if (_fillImage is not null) _fillImage.Color = fill;
        if (Frame is not null) Frame.Color = fill;
        IsChargeLow = isChargeLow;
        IsChargeHigh = chargeRatio > ChargeHighRatio && !isChargeLow;
        IsChargeFull = chargeRatio > ChargeFullRatio && !isChargeLow;
    }

    /// <summary>Stops and forgets the charging sound when not playing; playing changes nothing.</summary>
    public void SetAudioPlaying(bool isPlaying)
    {
        if (isPlaying || _chargingAudio is null) return;
        AudioService.I?.StopSFX(_chargingAudio);
        _chargingAudio = null;
    }

    private Color FillColor()
    {
        float b = ColorBlendEmptyToFull;
        return b > 0.5f ? Color.Lerp(MidColor, ChargedColor, (b - 0.5f) * 2f) : Color.Lerp(MidColor, EmptyColor, (0.5f - b) * 2f);
    }

    private bool GetBool(string name) => BatteryAnimator.Alive() && BatteryAnimator!.GetBool(name);

    private void SetBool(string name, bool value)
    {
        if (BatteryAnimator.Alive()) BatteryAnimator!.SetBool(name, value);
    }
}
