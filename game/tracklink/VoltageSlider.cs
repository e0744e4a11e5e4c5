using System.Globalization;
using Engine;
using Engine.UI;

namespace Kovarin.Service;

/// <summary>Shows the ADC value of the slider on its object in volts and as sixteen binary digits.</summary>
public class VoltageSlider : Behaviour
{
    /// <summary>The slider's value, ADC units (taken from the slider each frame when there is one).</summary>
    public float Value;

    private Slider? _slider;

    public Text? TextBox_DecVoltage;
    public Text? TextBox_BinVoltage;

    private float _decVoltage;
    private string _binVoltage = "";

    public string DecText => _decVoltage.ToString("N2", CultureInfo.InvariantCulture);

    public string BinText => _binVoltage;

    protected override void Awake() => _slider = GetComponent<Slider>();

    protected override void Update()
    {
        if (_slider.Alive()) Value = _slider!.Value;
        Refresh();
    }

    public void Refresh()
    {
        _decVoltage = Value / 341f;
        _binVoltage = Convert.ToString((int)Value, 2).PadLeft(16, '0');
        if (TextBox_DecVoltage is not null) TextBox_DecVoltage.Content = DecText;
        if (TextBox_BinVoltage is not null) TextBox_BinVoltage.Content = _binVoltage;
    }
}
