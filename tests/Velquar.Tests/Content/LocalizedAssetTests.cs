/*
 * Checks that LocalizedAsset fills its Text from the current language's table when enabled, and
 * not at the moment the language changes.
 */
using Engine;
using Engine.UI;
using Kovarin;

namespace Velquar.Tests.Content;

public class LocalizedAssetTests
{
    [Fact]
    public void A_text_takes_the_current_languages_text_each_time_it_is_enabled()
    {
        using var rig = new LocalizationRig();
        rig.Service.Add("en-US", "button-ok", "OK");
        rig.Service.Add("es-MX", "button-ok", "Aceptar");
        Language.Current = "en-US";
        var go = GameObject.Create<RectTransform>("label");
        var text = go.AddComponent<Text>();
        go.AddComponent<LocalizedAsset>(a => a.LocalizationKey = "button-ok");

        Assert.Equal("OK", text.Content);

        Language.Current = "es-MX";
        // Disabling must leave the old text; only the enabling that follows looks the key up
        // again.
        go.SetActive(false);
        Assert.Equal("OK", text.Content);
        go.SetActive(true);
        Assert.Equal("Aceptar", text.Content);
    }
}
