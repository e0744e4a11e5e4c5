using Engine;
using Engine.UI;
using Kovarin.Service;

namespace Kovarin;

/// <summary>The info screen: its title and the reader of the chosen text.</summary>
public class InfoDialogController : Behaviour
{
    public Text? _title;

    /// <summary>The dialogs whose text differs per platform (kept with the screen; nothing reads it).</summary>
    public List<InfoDialog> _platformSpecific = [];

    public InfoDialogScrollView? Reader;

    public void SetDialog(InfoDialog dialog)
    {
        var reader = Reader ?? InfoDialogScrollView._instance;
        switch (dialog)
        {
            case InfoDialog.Help: reader?.ResetScrollbar(2); break;
            case InfoDialog.PrivacyStatement: reader?.ResetScrollbar(1); break;
            case InfoDialog.EULA: reader?.ResetScrollbar(0); break;
        }
        string title = GetTitle(dialog);
        if (_title is not null) _title.Content = title;
    }

    public static string GetTitle(InfoDialog dialog) => dialog switch
    {
        InfoDialog.EULA => Get("settings-eula"),
        InfoDialog.PrivacyStatement => Get("settings-privacy-statement"),
        InfoDialog.Help => Get("settings-help-title"),
        _ => throw new NotImplementedException("Unknown dialog type for title: " + dialog),
    };

    public string GetPlatformKey() => (Reader ?? InfoDialogScrollView._instance)?.Platform == DevicePlatform.IPhone ? "ios" : "android";

    /// <summary>Filler text for a dialog, with the platform key in front when the text differs per platform.</summary>
    public string GetBody(InfoDialog dialog, bool isPlatformSpecific)
    {
        string body = dialog + "\n\nLorem ipsum dolor sit amet, consectetur adipiscing elit.\n\nSed do eiusmod tempor incididunt ut labore et dolore magna aliqua.";
        return isPlatformSpecific ? GetPlatformKey() + "\n" + body : body;
    }

    protected override void OnDisable()
    {
        var reader = Reader ?? InfoDialogScrollView._instance;
        reader?.StopReading();
    }

    private static string Get(string key) => LocalizationService.I is { } l ? l.Get(key) : key;
}
