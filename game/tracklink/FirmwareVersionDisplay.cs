using Engine;
using Engine.UI;

namespace Kovarin;

/// <summary>Shows the firmware version stored after the last update, once, when created.</summary>
public class FirmwareVersionDisplay : Behaviour
{
    public const string Prefix = "firmware v.";
    public const string DefaultVersion = "1.0";

    protected override void Awake()
    {
        if (GetComponent<Text>() is { } text) text.Content = Prefix + PlayerPrefs.GetString(Config.KeyFirmwareVersion, DefaultVersion);
    }
}
