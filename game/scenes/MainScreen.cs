using System.Collections;
using Engine;
using Kovarin.Service;

namespace Kovarin.Scenes;

/// <summary>
/// Stands in for the app's screen flow until that exists: at start it loads the language files to the end (the
/// loading routine applies the stored "Language" first), then shows the title screen, whose texts come from the
/// current language. Scene data; lives on the main scene's "MainScreen" object.
/// </summary>
public sealed class MainScreen : Behaviour
{
    public const string ObjectName = "MainScreen";

    /// <summary>Scene data: built inactive, so that its localised texts are filled in only once the languages are loaded.</summary>
    internal GameObject? _titleScreen;

    /// <summary>Raised once, after the languages have loaded and the title screen is shown.</summary>
    public event Action? LanguagesLoaded;

    public bool IsLoaded { get; private set; }

    /// <summary>The main screen of the active scene, if it has one.</summary>
    public static MainScreen? Find() => GameObject.Find(ObjectName)?.GetComponent<MainScreen>();

    protected override void Start() => StartCoroutine(LoadLanguagesThenShow());

    private IEnumerator LoadLanguagesThenShow()
    {
        var localization = LocalizationService.I ?? throw new InvalidOperationException("MainScreen: there is no localization service");
        yield return localization.InitLanguages();
        IsLoaded = true;
        if (_titleScreen.Alive()) _titleScreen.SetActive(true);
        // After the texts: looking them up settles the language when the stored one has no table.
        Debug.Log("Languages loaded; the texts are in " + Language.Current);
        SafeEvents.Invoke(LanguagesLoaded);
    }
}
